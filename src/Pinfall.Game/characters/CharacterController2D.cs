using Pinfall.Engine.Physics;

namespace Pinfall.Game;

/// <summary>Walks a character: grounding, smoothed horizontal speed, facing and hops.</summary>
public sealed class CharacterController2D : Behaviour
{
    public float m_JumpForce = 400f;

    public float m_MovementSmoothing = 0.05f;

    public Transform? m_GroundCheck;

    public void Move(float move, bool jump) { }
}
