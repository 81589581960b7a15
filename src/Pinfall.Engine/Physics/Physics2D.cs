/*
 * Gives game code static access to the physics of whichever world is running. Each property and
 * query looks up that world's `PhysicsSystem` through `Current` and forwards to it, so no state
 * lives here and a changed setting belongs to that one world. Queries take a layer mask with one
 * bit per layer, while the layer collision calls take plain layer numbers.
 */
using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>The running world's physics queries and settings, for game code.</summary>
public static class Physics2D
{
    /// <summary>Bit of the "Ignore Raycast" layer.</summary>
    public const int IgnoreRaycastLayer = 1 << LayerTable.IgnoreRaycast;

    /// <summary>Every layer but "Ignore Raycast": what queries look at unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// All 32 bits set, so unlike `DefaultRaycastLayers` this includes the "Ignore Raycast" layer.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up on each access rather than cached, so calls follow a change of world instead of
    /// holding on to an old one.
    /// </summary>
    private static PhysicsSystem Current => GameWorld.RequireCurrent().Physics;

    public static Vector2 gravity
    {
        get => Current.gravity;
        set => Current.gravity = value;
    }

    /// <summary>Raycasts and overlap tests report trigger colliders.</summary>
    public static bool queriesHitTriggers
    {
        get => Current.queriesHitTriggers;
        set => Current.queriesHitTriggers = value;
    }

    /// <summary>A ray starting inside a collider reports it at distance 0.</summary>
    public static bool queriesStartInColliders
    {
        get => Current.queriesStartInColliders;
        set => Current.queriesStartInColliders = value;
    }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Current.Raycast(origin, direction, distance, layerMask);

    /// <summary>
    /// Returns an array; the overload taking a list lets a caller that casts often reuse its own
    /// storage.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Current.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns how many.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Current.RaycastAll(origin, direction, results, distance, layerMask);

    /// <summary>
    /// The result is null when nothing is found, so callers must test it before use.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => Current.OverlapPoint(point, layerMask);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => Current.OverlapPointAll(point, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => Current.OverlapCircle(point, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => Current.OverlapCircleAll(point, radius, layerMask);

    /// <summary>
    /// Colliders go into the caller's array, which cannot grow, so its length caps how many fit.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => Current.OverlapCircleNonAlloc(point, radius, results, layerMask);

    /// <summary>
    /// The physics system keeps ignored pairs by collider id and drops them when either collider's
    /// component is destroyed; merely disabling a collider keeps them.
    /// </summary>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => Current.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => Current.GetIgnoreCollision(a, b);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Current.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);
}
