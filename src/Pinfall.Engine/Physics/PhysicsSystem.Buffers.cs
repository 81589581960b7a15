using System.Numerics;

namespace Pinfall.Engine.Physics;

// Queries into a caller's list instead of a new array, for code that asks every step: a running level
// allocates nothing.
public sealed partial class PhysicsSystem
{
    /// <summary>Like <see cref="RaycastAll(Vector2, Vector2, float, int)"/>, into <paramref name="results"/> (cleared first); returns how many.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CastRay(origin, direction, distance, layerMask);
        results.Clear();
        results.AddRange(rayHits);
        return results.Count;
    }
}
