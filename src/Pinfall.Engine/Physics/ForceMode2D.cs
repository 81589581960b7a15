namespace Pinfall.Engine.Physics;

/// <summary>How a pushed amount is applied to a body.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons, acting over the next physics step.</summary>
    Force,

    /// <summary>A change of momentum, applied to the velocity at once.</summary>
    Impulse,
}
