using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>
/// What a collision call tells its receiver: the other collider and body, and where they touched.
/// The engine reuses these objects; read what is needed during the call instead of keeping it.
/// </summary>
public sealed class Collision2D
{
    private static readonly ContactPoint2D[] NoPoints = Array.Empty<ContactPoint2D>();
    private readonly ContactPoint2D[] onePoint = new ContactPoint2D[1];
    private readonly ContactPoint2D[] twoPoints = new ContactPoint2D[2];
    private ContactPoint2D[] points = NoPoints;

    internal Collision2D() { }

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; private set; } = null!;

    /// <summary>The receiving collider.</summary>
    public Collider2D otherCollider { get; private set; } = null!;

    /// <summary>The other collider's body, or null when it has none.</summary>
    public Rigidbody2D? rigidbody { get; private set; }

    /// <summary>The receiving collider's body, or null when it has none.</summary>
    public Rigidbody2D? otherRigidbody { get; private set; }

    /// <summary>The other body's object, or the other collider's own object when it has no body.</summary>
    public GameObject gameObject => rigidbody?.gameObject ?? collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other body relative to the receiving one as the touch began.</summary>
    public Vector2 relativeVelocity { get; private set; }

    /// <summary>The touching points of an Enter; an Exit has none.</summary>
    public ContactPoint2D[] contacts => points;

    public int contactCount => points.Length;

    public ContactPoint2D GetContact(int index) => points[index];

    internal void Fill(Collider2D other, Collider2D self, Rigidbody2D? otherBody, Rigidbody2D? selfBody, Vector2 relative)
    {
        collider = other;
        otherCollider = self;
        rigidbody = otherBody;
        otherRigidbody = selfBody;
        relativeVelocity = relative;
        points = NoPoints;
    }

    /// <summary>Lets go of the colliders and bodies of the last call, so that a pooled view keeps no removed object alive.</summary>
    internal void Clear()
    {
        collider = null!;
        otherCollider = null!;
        rigidbody = otherRigidbody = null;
        points = NoPoints;
        Array.Clear(onePoint);
        Array.Clear(twoPoints);
    }

    internal void SetPoints(int count, Vector2 p0, Vector2 p1, Vector2 normal)
    {
        if (count <= 0)
        {
            points = NoPoints;
            return;
        }
        points = count == 1 ? onePoint : twoPoints;
        points[0] = new ContactPoint2D(p0, normal, collider, otherCollider, relativeVelocity);
        if (count > 1) points[1] = new ContactPoint2D(p1, normal, collider, otherCollider, relativeVelocity);
    }
}
