using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Tests.Physics;

/// <summary>
/// Writes every contact call it gets as "label:Kind other@step", the step counted in physics steps of
/// game time, and can run an action on Enter to stand in for a game handler.
/// </summary>
public sealed class ContactLog : Behaviour
{
    public List<string> log = null!;
    public string label = "";
    public Action<Collision2D>? onCollisionEnter;
    public Action<Collider2D>? onTriggerEnter;

    /// <summary>The collision of the last call, captured as values (the engine reuses the object).</summary>
    public string? lastCollider, lastOtherCollider, lastGameObject, lastRigidbody;
    public Collider2D? lastColliderObject;
    public int lastContactCount;
    public System.Numerics.Vector2 lastNormal, lastRelativeVelocity;

    private static long StepNow => (long)Math.Round(Time.timeAsDouble / Time.fixedDeltaTime);

    private void Write(string kind, string other) => log.Add($"{label}:{kind} {other}@{StepNow}");

    private static string NameOf(Collider2D? c) => c is null ? "null" : c.name;

    private void Keep(Collision2D c)
    {
        lastColliderObject = c.collider;
        lastCollider = c.collider.name;
        lastOtherCollider = c.otherCollider.name;
        lastGameObject = c.gameObject.name;
        lastRigidbody = c.rigidbody?.name;
        lastContactCount = c.contactCount;
        lastRelativeVelocity = c.relativeVelocity;
        lastNormal = c.contactCount > 0 ? c.GetContact(0).normal : default;
    }

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Keep(collision);
        Write("CollisionEnter", NameOf(collision.collider));
        onCollisionEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionExit2D(Collision2D collision)
    {
        Keep(collision);
        Write("CollisionExit", NameOf(collision.collider));
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Write("TriggerEnter", NameOf(other));
        onTriggerEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay2D(Collider2D other) => Write("TriggerStay", NameOf(other));

    protected internal override void OnTriggerExit2D(Collider2D other) => Write("TriggerExit", NameOf(other));
}
