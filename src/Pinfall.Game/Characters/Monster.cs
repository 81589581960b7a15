using Pinfall.Engine.Physics;

namespace Pinfall.Game.Characters;

/// <summary>
/// A monster. What the hero and the level's hazards need of one: whether it lives, whether a pin bars
/// its way, its kind, and the blow that kills it.
/// </summary>
public sealed class Monster : Behaviour
{
    public enum MonsterType
    {
        /// <summary>Melee: chases the hero and the princess.</summary>
        Melee = 0,
        /// <summary>Never chases; fires one electric ball.</summary>
        Gun = 1,
        /// <summary>Chases like a melee monster, looks like a gun monster.</summary>
        Other = 2,
    }

    /// <summary>The monster's skeletal animations; a member's name is the animation's name.</summary>
    public enum AnimMonsterName
    {
        idle = 0,
        attack = 1,
        move = 2,
        die = 3,
        die2 = 4,
        diesnow = 5,
        ATTACK_GUN = 6,
        electric_die = 7,
        idle_GUN = 8,
        move_GUN = 9,
        die_feeze = 10,
    }

    public MonsterType monsterType = MonsterType.Melee;

    /// <summary>False from the moment the monster dies, for good.</summary>
    public bool isLive = true;

    /// <summary>A pin bar or a sliding pin stood in the monster's way at its last path test.</summary>
    public bool isBlock;

    /// <summary>The death animation of an ordinary blow for this kind of monster.</summary>
    public AnimMonsterName OrdinaryDeath => monsterType == MonsterType.Melee ? AnimMonsterName.die : AnimMonsterName.die2;

    /// <summary>The death animation that stands for a hazard's harm to this kind of monster.</summary>
    public AnimMonsterName DeathBy(Harm harm) => harm switch
    {
        Harm.Killed => OrdinaryDeath,
        Harm.Frozen => AnimMonsterName.die_feeze,
        Harm.Electrocuted => AnimMonsterName.electric_die,
        _ => throw new ArgumentOutOfRangeException(nameof(harm), harm, "no harm, no death"),
    };

    /// <summary>A hazard's tag on what the monster's body touches kills it (a trap, a dead zone, an electric ball).</summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isLive) return;
        Harm harm = HarmRules.ToBody(HarmRules.Victim.Monster, collision.gameObject.tag);
        if (harm != Harm.None) Die(DeathBy(harm));
    }

    /// <summary>
    /// Kills the monster: it is dead for good and the hero hears of it; nothing when it is already dead.
    /// The death animation <paramref name="anim"/> is not shown yet: the monster's own art and moves
    /// come with the monsters, which play it.
    /// </summary>
    public void Die(AnimMonsterName anim)
    {
        if (!isLive) return;
        isLive = false;
        EngineObject.FindObjectOfType<Hero>()?.MonsterDie();
    }
}
