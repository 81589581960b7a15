/*
 * Moves the simulation on by one step and keeps engine transforms and library bodies in agreement
 * around it. PhysicsStep first settles pending changes and the host list, then SyncIn pushes
 * code-made moves and requested motions into the bodies. After the library has solved, SyncOut
 * writes the results back, the liquids and the sensor scan follow, and contact calls go out last.
 * The two sync passes depend on each other through flags left on the hosts and rigidbodies, so
 * neither works alone.
 */
using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Physics;

// One physics step: transforms in, simulate, transforms out, the liquids, contact calls.
public sealed partial class PhysicsSystem
{
    private readonly List<Collider2D> reshaped = new();

    protected internal override void PhysicsStep(float deltaTime)
    {
        stepNumber++;
        Flush();
        // Must come before RenewWhenEmpty, which looks at hosts.Count: a host that has left the
        // world but is still listed would keep the old library world alive.
        CompactHosts();
        RenewWhenEmpty();
        SyncIn(deltaTime);
        if (needPairs)
        {
            // Teleports and new fixtures pair up now, so they take part in this very step.
            aether.ContactManager.BroadPhase.UpdatePairs(aether.ContactManager.OnBroadphaseCollision);
            needPairs = false;
        }
        Contacts.Mode = TrackMode.Normal;
        try
        {
            aether.Step(deltaTime);
            SyncOut();
            // The liquid moves against where the bodies now stand; its touches join this step's calls.
            particles?.Step(deltaTime);
            sensors.Scan(aether);
        }
        finally
        {
            // In the finally block so that an exception during the step cannot leave the tracker
            // in Normal mode.
            Contacts.Mode = TrackMode.Silent;
        }
        HandleBrokenJoints();
        long dispatching = Stopwatch.GetTimestamp();
        // Runs after SyncOut, so listeners read transforms that already hold this step's result.
        Contacts.Dispatch(stepNumber);
        lastDispatchTicks = Stopwatch.GetTimestamp() - dispatching;
    }

    private long lastDispatchTicks;

    /// <summary>
    /// What the last step's contact calls took: the touches of bodies and fluid particles that began
    /// or ended, handed to the behaviours listening.
    /// </summary>
    public TimeSpan lastDispatchTime => Stopwatch.GetElapsedTime(0, lastDispatchTicks);

    private void CompactHosts()
    {
        if (!hostsDirty) return;
        hostsDirty = false;
        // Shifts the kept hosts down in place, preserving their order. With A, B, C and only B out
        // of the world, C moves to index 1, write ends at 2 and RemoveRange drops one entry.
        int write = 0;
        for (int read = 0; read < hosts.Count; read++)
        {
            BodyHost h = hosts[read];
            if (h.InWorld) hosts[write++] = h;
            else h.InList = false;
        }
        hosts.RemoveRange(write, hosts.Count - write);
    }

    /// <summary>Teleports bodies whose transforms code moved, reshapes rescaled colliders, applies per-step pushes.</summary>
    private void SyncIn(float dt)
    {
        for (int i = 0; i < hosts.Count; i++)
        {
            BodyHost h = hosts[i];
            if (!h.InWorld) continue;
            Body body = h.Body;
            Transform t = h.Transform;
            if (t.movedByCode)
            {
                AVector2 p = t.position.ToAether();
                body.SetTransformIgnoreContacts(ref p, ContinuousAngle(body.Rotation, t.rotation));
                if (body.BodyType != BodyType.Static) body.Awake = true;
                else WakeAround(body);
                needPairs = true;
                // Moves the anchor of the frozen axes along; otherwise SyncOut would pull the body
                // back to where it was held before the teleport.
                if (h.Rigidbody is { } moved) moved.frozenPosition = t.position;
            }
            List<Collider2D> colliders = h.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                Collider2D c = colliders[k];
                Transform ct = c.transform;
                if (!ct.movedByCode) continue;
                ct.movedByCode = false;
                if (!PlacementFor(c, h).SameAs(c.placement)) reshaped.Add(c);
            }
            t.movedByCode = false;
            // Taken before the solve, so a body that falls asleep during the step still has its
            // last movement written out by SyncOut.
            h.AwakeBefore = body.Awake;
            if (h.Rigidbody is { } rb) Prepare(rb, body, dt);
        }
        if (reshaped.Count == 0) return;
        // Rebuilding waits until the walk over the hosts and their collider lists has ended. The
        // host is read before Detach because Attach needs it afterwards.
        foreach (Collider2D c in reshaped)
        {
            BodyHost h = c.host!;
            Detach(c, TrackMode.Silent);
            Attach(c, h, PlacementFor(c, h));
        }
        reshaped.Clear();
    }

    private void Prepare(Rigidbody2D rb, Body body, float dt)
    {
        if (rb.hasMove || rb.hasTurn)
        {
            // The speed that covers the remaining way in exactly one step: 0.1 units at a dt of
            // 0.02 gives 5 units per second. With only a turn requested, the linear velocity
            // becomes zero, and the other way round.
            Vector2 v = rb.hasMove ? (rb.moveTarget - body.Position.ToNumerics()) / dt : Vector2.Zero;
            float w = rb.hasTurn ? Mathf.DeltaAngle(body.Rotation * Mathf.Rad2Deg, rb.turnTarget) * Mathf.Deg2Rad / dt : 0f;
            rb.hasMove = rb.hasTurn = false;
            if (body.BodyType == BodyType.Static)
            {
                // A static body is not moved by velocity, so multiplying by dt again recovers the
                // target and the body is placed there directly.
                Teleport(rb, v * dt + body.Position.ToNumerics(), body.Rotation * Mathf.Rad2Deg + w * dt * Mathf.Rad2Deg);
            }
            else
            {
                body.LinearVelocity = v.ToAether();
                body.AngularVelocity = w;
                // Tells SyncOut to clear these velocities, so the body stops after this step
                // instead of coasting on.
                rb.moving = true;
                body.Awake = true;
            }
        }
        if (body.BodyType != BodyType.Dynamic || !body.Awake) return;
        // Mass is multiplied in because the solver divides it out: a scale of 0.5 under a pull of
        // 10 accelerates the body by 5, whatever its mass.
        if (body.IgnoreGravity && rb.gravityScale != 0f)
            body.ApplyForce(aether.Gravity * (rb.gravityScale * body.Mass), body.WorldCenter);
        RigidbodyConstraints2D frozen = rb.constraints;
        if ((frozen & RigidbodyConstraints2D.FreezePosition) != 0) body.LinearVelocity = Freeze(body.LinearVelocity, frozen);
    }

    private static AVector2 Freeze(AVector2 v, RigidbodyConstraints2D frozen)
    {
        if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
        if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
        return v;
    }

    /// <summary>Holds frozen axes, ends one-step moves and writes moved bodies back to their transforms.</summary>
    private void SyncOut()
    {
        for (int i = 0; i < hosts.Count; i++)
        {
            BodyHost h = hosts[i];
            if (!h.InWorld || h.Rigidbody is not { } rb) continue;
            Body body = h.Body;
            if (body.BodyType == BodyType.Static) continue;
            bool moved = h.AwakeBefore || body.Awake;
            if (rb.moving)
            {
                rb.moving = false;
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
                moved = true;
            }
            else if (body.BodyType == BodyType.Kinematic)
            {
                // An awake kinematic body with no velocity has gone nowhere, so its transform is
                // left alone.
                moved &= body.LinearVelocity != AVector2.Zero || body.AngularVelocity != 0f;
            }
            if (!moved) continue;
            RigidbodyConstraints2D frozen = rb.constraints;
            // Zeroing the velocity before the solve does not stop forces and contacts from pushing
            // the body along a frozen axis, so the drift is undone here.
            if ((frozen & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                AVector2 p = body.Position;
                if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = rb.frozenPosition.X;
                if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = rb.frozenPosition.Y;
                if (p != body.Position)
                {
                    body.SetTransformIgnoreContacts(ref p, body.Rotation);
                    // This step's pair update is already past, so the flag carries over to the
                    // next one.
                    needPairs = true;
                }
                body.LinearVelocity = Freeze(body.LinearVelocity, frozen);
            }
            h.Transform.SetWorldFromPhysics(body.Position.ToNumerics(), body.Rotation * Mathf.Rad2Deg);
        }
    }
}
