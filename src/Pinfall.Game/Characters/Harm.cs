namespace Pinfall.Game.Characters;

/// <summary>What a hazard does to a character; each character shows it with a death of its own.</summary>
public enum Harm
{
    /// <summary>Nothing: the contact is not a hazard to this body or head.</summary>
    None = 0,

    /// <summary>The ordinary death: a dead zone, a trap, a heavy blow on the head.</summary>
    Killed = 1,

    /// <summary>Frost on the head.</summary>
    Frozen = 2,

    /// <summary>An electric ball.</summary>
    Electrocuted = 3,
}
