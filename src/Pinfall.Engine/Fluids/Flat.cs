using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// Dot products and lengths of 2D vectors in plain float arithmetic. The vector type's own work through
/// a dot-product instruction that is slow on some processors the game runs on; the solver's inner loops
/// run several times faster with these.
/// </summary>
internal static class Flat
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Length2(Vector2 a) => a.X * a.X + a.Y * a.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Length(Vector2 a) => MathF.Sqrt(a.X * a.X + a.Y * a.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Distance2(Vector2 a, Vector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }
}
