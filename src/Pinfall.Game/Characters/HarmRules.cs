using Pinfall.Game.Flow;
using Pinfall.Game.Monsters;
using Pinfall.Game.Treasures;

namespace Pinfall.Game.Characters;

/// <summary>
/// The one table of what touching a tagged object does to a character: to its body (the hero's and the
/// princess's contacts) and to its head (every <see cref="Head"/>). Each character turns the harm into
/// its own death (<see cref="Hero.LossBy"/>, <see cref="Princess.DeathBy"/>, <see cref="Monster.DeathBy"/>).
/// A new hazard is a new row here; a new kind of body is a new <see cref="Victim"/>.
/// </summary>
public static class HarmRules
{
    /// <summary>Whose body is touched.</summary>
    public enum Victim
    {
        Hero = 0,
        Princess = 1,
        Monster = 2,
    }

    /// <summary>What touching an object tagged <paramref name="tag"/> does to the body of <paramref name="victim"/>.</summary>
    public static Harm ToBody(Victim victim, string tag) => tag switch
    {
        GameConstants.DEADZONE_TAG or GameConstants.TRAP_TAG => Harm.Killed,
        GameConstants.ELECTRIC_BALL => Harm.Electrocuted,
        // The hero fights a monster he touches (or is held up by it); the princess dies of it; monsters
        // pass each other by.
        GameConstants.MONSTER_TAG when victim == Victim.Princess => Harm.Killed,
        _ => Harm.None,
    };

    /// <summary>
    /// What a substance does to the body it touches, by the substance's tag: lava and poison kill, frost
    /// freezes; anything else (water, rock, ground) does nothing. The same for every kind of body.
    /// </summary>
    public static Harm OfSubstance(string tag) => tag switch
    {
        GameConstants.LAVA_TAG or GameConstants.POISON => Harm.Killed,
        GameConstants.SNOW => Harm.Frozen,
        _ => Harm.None,
    };

    /// <summary>
    /// What a bomb's blast does to a body it reaches with nothing to shield it: the hero, the princess
    /// and a monster alike are killed (the bomb decides the reach and the shield).
    /// </summary>
    public static Harm ToBodyInBlast() => Harm.Killed;

    /// <summary>
    /// What <paramref name="other"/> falling on a head does: a rock, a sword or a chest kills, snow
    /// freezes; a gold piece, like anything else, does nothing.
    /// </summary>
    public static Harm ToHead(GameObject other) => other.tag switch
    {
        GameConstants.ROCK_TAG or GameConstants.ARM_SUPER_HERO => Harm.Killed,
        GameConstants.TREASURE_TAG when other.GetComponent<Treasure>() is { treasureType: Treasure.TreasureType.Box } => Harm.Killed,
        GameConstants.SNOW => Harm.Frozen,
        _ => Harm.None,
    };
}
