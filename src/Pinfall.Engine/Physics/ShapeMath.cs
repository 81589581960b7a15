namespace Pinfall.Engine.Physics;

/// <summary>Small guards shared by the shape builders.</summary>
internal static class ShapeMath
{
    /// <summary>Shapes thinner than this would have no area for the solver.</summary>
    public const float MinExtent = 0.001f;

    /// <summary>Half of a length, kept above the smallest extent.</summary>
    public static float Half(float length) => Math.Max(MathF.Abs(length) * 0.5f, MinExtent * 0.5f);
}
