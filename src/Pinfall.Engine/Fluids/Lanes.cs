using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// Eight neighbours at a time for the solver's pair loops: their places and values read into lanes,
/// and which lanes hold a neighbour. Each lane works out one pair's share with the same operations, in
/// the same order, as a single pair would be worked out; the loops then add the shares up pair by pair
/// in list order, so the sums are the bits a pair-at-a-time loop gives, with vector instructions or
/// without.
/// </summary>
internal static class Lanes
{
    public const int Width = 8;

    /// <summary>Lanes <c>0 .. left - 1</c> set, the others clear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> First(int left) => Vector256.LessThan(Vector256<int>.Indices, Vector256.Create(left)).AsSingle();

    /// <summary>
    /// The places of the particles whose indices stand in <paramref name="list"/> from <paramref name="at"/>;
    /// all eight are read, so every place there must hold some particle's index.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Gather(Vector2[] pos, int[] list, int at, out Vector256<float> xs, out Vector256<float> ys)
    {
        ReadOnlySpan<int> j = list.AsSpan(at, Width);
        Vector2 p0 = pos[j[0]], p1 = pos[j[1]], p2 = pos[j[2]], p3 = pos[j[3]];
        Vector2 p4 = pos[j[4]], p5 = pos[j[5]], p6 = pos[j[6]], p7 = pos[j[7]];
        xs = Vector256.Create(p0.X, p1.X, p2.X, p3.X, p4.X, p5.X, p6.X, p7.X);
        ys = Vector256.Create(p0.Y, p1.Y, p2.Y, p3.Y, p4.Y, p5.Y, p6.Y, p7.Y);
    }

    /// <summary>The values of <paramref name="of"/> at the indices standing in <paramref name="list"/> from <paramref name="at"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Gather(float[] of, int[] list, int at)
    {
        ReadOnlySpan<int> j = list.AsSpan(at, Width);
        return Vector256.Create(of[j[0]], of[j[1]], of[j[2]], of[j[3]], of[j[4]], of[j[5]], of[j[6]], of[j[7]]);
    }
}
