using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>Where a ray met a collider. An empty hit (no collider) reads as false.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    /// <summary>The collider hit, or null for no hit.</summary>
    public Collider2D? collider { get; }

    /// <summary>The hit collider's object's transform.</summary>
    public Transform? transform => collider?.transform;

    /// <summary>The body the hit collider belongs to, if it has one.</summary>
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    /// <summary>World point where the ray entered the collider (the origin when it starts inside).</summary>
    public Vector2 point { get; }

    /// <summary>Surface normal at the hit, pointing out of the collider.</summary>
    public Vector2 normal { get; }

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float distance { get; }

    /// <summary>Distance as a share of the ray's length.</summary>
    public float fraction { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
