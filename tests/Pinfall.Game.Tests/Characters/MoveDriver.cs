using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;

namespace Pinfall.Game.Tests.Characters;

/// <summary>
/// Stands in for a character's own behaviour: once the controller has found ground, it asks for one move
/// per physics step from <see cref="Moves"/> and notes the body's horizontal speed right after each.
/// </summary>
internal sealed class MoveDriver : Behaviour
{
    public Queue<float> Moves { get; } = new();

    public List<float> Speeds { get; } = new();

    /// <summary>When set, every step asks for this move (after the queue is empty).</summary>
    public float? Steady { get; set; }

    /// <summary>False to ask from the first step on, in the air too.</summary>
    public bool WaitForGround { get; set; } = true;

    protected override void FixedUpdate()
    {
        CharacterController2D controller = GetComponent<CharacterController2D>()!;
        if (WaitForGround && Speeds.Count == 0 && !controller.IsGrounded) return;
        float move;
        if (Moves.Count > 0) move = Moves.Dequeue();
        else if (Steady is float steady) move = steady;
        else return;
        controller.Move(move, false);
        Speeds.Add(GetComponent<Rigidbody2D>()!.velocity.X);
    }
}
