using Pinfall.Engine.Physics;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Hazards;

/// <summary>
/// A piece of a sprung trap, tagged "Trap" by its template and so deadly to whoever it touches, until it
/// lands on the ground: from then on it is harmless scrap.
/// </summary>
public sealed class TrapItem : Behaviour
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.tag == GameConstants.GROUND_TAG) gameObject.tag = GameObject.Untagged;
    }
}
