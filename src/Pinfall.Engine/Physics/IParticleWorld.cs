using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>
/// The liquids as the physics sees them: stepped inside each physics step, after the rigid bodies
/// moved and before the contact calls go out, and asked by the queries (rays, overlaps, the pointer)
/// for the particles they meet, whose colliders have no fixtures of their own.
/// </summary>
internal interface IParticleWorld
{
    /// <summary>Moves the particles one step against where the rigid bodies now stand.</summary>
    void Step(float deltaTime);

    /// <summary>Adds the live particles on <paramref name="layerMask"/> whose disc holds the point.</summary>
    void CollectAtPoint(Vector2 point, int layerMask, List<Collider2D> found);

    /// <summary>Adds the live particles on <paramref name="layerMask"/> whose disc meets the circle.</summary>
    void CollectInCircle(Vector2 point, float radius, int layerMask, List<Collider2D> found);

    /// <summary>Adds a hit for each live particle on <paramref name="layerMask"/> the ray enters within <paramref name="length"/>.</summary>
    void RayCast(Vector2 origin, Vector2 direction, float length, int layerMask, List<RaycastHit2D> hits);
}
