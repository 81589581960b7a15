using Pinfall.Engine.Physics;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Hazards;

/// <summary>
/// A sprung trap: two halves held in the air until a character's body or a rock enters the trap's trigger,
/// then let go to fall under physics. The halves (<see cref="TrapItem"/>) kill what they hit on the way down.
/// A trap springs once; a second springing changes nothing.
/// </summary>
public sealed class Trap : Behaviour
{
    /// <summary>The upper half; kinematic (held) until the trap springs.</summary>
    public Rigidbody2D? trapTop;

    /// <summary>The lower half; kinematic (held) until the trap springs.</summary>
    public Rigidbody2D? trapBot;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string tag = other.gameObject.tag;
        // Only a character's capsule body springs it: its view trigger and its head pass unnoticed.
        if (other.GetType().Name == GameConstants.CAPSULE
            && tag is GameConstants.HERO_TAG or GameConstants.MONSTER_TAG or GameConstants.SPIDER_TAG)
        {
            Spring();
        }
        // A rock springs it with whatever collider it has.
        if (tag == GameConstants.ROCK_TAG) Spring();
    }

    private void Spring()
    {
        if (trapTop != null) trapTop.isKinematic = false;
        if (trapBot != null) trapBot.isKinematic = false;
    }
}
