using System.Runtime.CompilerServices;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Fluids;

/// <summary>One contact call a <see cref="TouchRecorder"/> received.</summary>
public sealed record Touch(string Kind, GameObject Self, GameObject Other, Collider2D OtherCollider, Rigidbody2D? OtherBody);

/// <summary>
/// Writes down every contact call it receives into its world's log: on a collider's object, or on every
/// particle of a pool through the particle template Fluids/RecordingDrop.
/// </summary>
public sealed class TouchRecorder : Behaviour
{
    private static readonly ConditionalWeakTable<GameWorld, List<Touch>> Logs = new();

    /// <summary>Every call the recorders of <paramref name="world"/> received, in order.</summary>
    public static List<Touch> LogOf(GameWorld world) => Logs.GetOrCreateValue(world);

    private void Add(string kind, Collider2D other, Rigidbody2D? body, GameObject otherObject)
        => LogOf(gameObject.World).Add(new Touch(kind, gameObject, otherObject, other, body));

    protected internal override void OnCollisionEnter2D(Collision2D collision)
        => Add("CollisionEnter", collision.collider, collision.rigidbody, collision.gameObject);

    protected internal override void OnCollisionExit2D(Collision2D collision)
        => Add("CollisionExit", collision.collider, collision.rigidbody, collision.gameObject);

    protected internal override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter", other, other.attachedRigidbody, other.gameObject);

    protected internal override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit", other, other.attachedRigidbody, other.gameObject);
}
