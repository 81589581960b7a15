using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>
/// The touching state of one pair of colliders. A pair may touch through several fixture pairs (a
/// capsule is three fixtures); Enter goes out when the first begins and Exit when the last ends.
/// Records are pooled and reused.
/// </summary>
internal sealed class ContactRecord
{
    /// <summary>The collider with the lower id.</summary>
    public Collider2D A = null!;

    /// <summary>The collider with the higher id.</summary>
    public Collider2D B = null!;

    /// <summary>The bodies the colliders belonged to as the pair began touching (null: no Rigidbody2D).</summary>
    public Rigidbody2D? BodyA, BodyB;

    public long Key;

    /// <summary>Fixture pairs touching now.</summary>
    public int Count;

    public bool IsTrigger;

    /// <summary>Receivers were told Enter and not yet Exit.</summary>
    public bool Reported;

    /// <summary>A side went away; the record only waits for queued events to drain.</summary>
    public bool Dead;

    /// <summary>Lost its touches while its fixtures were rebuilt; Exit follows unless they touch again by <see cref="SettleStep"/>.</summary>
    public bool Unsettled;

    public long SettleStep;

    public bool InStayList;

    /// <summary>Events in the queue that refer to this record.</summary>
    public int Queued;

    public long EnterStep;

    /// <summary>Bumped on every Enter and Exit, so a call in progress stops when a handler changed the pair.</summary>
    public int Version;

    /// <summary>Where the pair began touching; the normal points from A to B.</summary>
    public Vector2 Normal, Point0, Point1;

    public int PointCount;

    /// <summary>Velocity of B's body minus A's as the pair began touching.</summary>
    public Vector2 RelativeVelocity;

    public Collision2D? ViewA, ViewB;

    public void Reset()
    {
        A = null!;
        B = null!;
        BodyA = BodyB = null;
        Key = 0;
        Count = 0;
        IsTrigger = Reported = Dead = Unsettled = InStayList = false;
        Queued = 0;
        PointCount = 0;
        // A pooled record's views would otherwise hold the colliders of levels long cleared, and all they reach.
        ViewA?.Clear();
        ViewB?.Clear();
        Version++;
    }
}
