namespace Pinfall.Engine.Physics;

/// <summary>How a body moves: under forces and contacts, only where code moves it, or never.</summary>
public enum RigidbodyType2D
{
    /// <summary>Falls, is pushed and bounces.</summary>
    Dynamic,

    /// <summary>Moves only by its velocity or by code; pushes dynamic bodies but is never pushed back.</summary>
    Kinematic,

    /// <summary>Does not move in the simulation; code may still place it.</summary>
    Static,
}
