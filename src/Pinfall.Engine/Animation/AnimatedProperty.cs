namespace Pinfall.Engine.Animation;

/// <summary>What a curve drives on its target.</summary>
internal enum AnimatedProperty
{
    /// <summary>Local x, y.</summary>
    Position,

    /// <summary>Local z rotation in degrees.</summary>
    Rotation,

    /// <summary>Local x, y scale.</summary>
    Scale,

    /// <summary>r, g, b, a of the target's <see cref="Rendering.IColored"/> component.</summary>
    Color,
}
