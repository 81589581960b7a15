namespace Pinfall.Engine.Physics;

/// <summary>How contact ends reported by the physics library are taken.</summary>
internal enum TrackMode
{
    /// <summary>During a step: ends are queued as Exits.</summary>
    Normal,

    /// <summary>While fixtures are rebuilt: ends are provisional and only become Exits if the pair does not touch again.</summary>
    Silent,

    /// <summary>While a collider is taken away: its pairs are closed by the caller, ends are ignored.</summary>
    Ignore,
}
