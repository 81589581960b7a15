using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Physics;

// Building and taking apart bodies, fixtures and hinges.
public sealed partial class PhysicsSystem
{
    private readonly List<Shape> shapeBuffer = new();
    private readonly Stack<List<Collider2D>> colliderLists = new();

    private static readonly QueryReportFixtureDelegate wakeCallback = static f =>
    {
        if (f.Body.BodyType == BodyType.Dynamic) f.Body.Awake = true;
        return true;
    };

    /// <summary>Builds what was marked since the last call: colliders (re)made on their bodies, hinges joined.</summary>
    internal void Flush()
    {
        if (flushing) return;
        flushing = true;
        try
        {
            // Building can send Exits (a collider whose body went away), and handlers may mark more.
            for (int i = 0; i < dirtyColliders.Count; i++) Build(dirtyColliders[i]);
            dirtyColliders.Clear();
            for (int i = 0; i < dirtyJoints.Count; i++) Build(dirtyJoints[i]);
            dirtyJoints.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

    private static bool ShouldExist(Collider2D c) => c.enabled && !c.IsDestroyed && c.Owner is { activeInHierarchy: true };

    private void Build(Collider2D c)
    {
        if (!c.dirty) return;
        c.dirty = false;
        // A particle's collider never gets a fixture: its pool moves it.
        if (c.isParticle) return;
        if (!ShouldExist(c))
        {
            if (c.fixtures.Count > 0) RemoveNow(c);
            return;
        }
        Rigidbody2D? rb = FindRigidbody(c.gameObject);
        BodyHost? target = rb is null ? StaticHostFor(c) : rb.simulated && rb.host.InWorld ? rb.host : null;
        if (target is null)
        {
            RemoveNow(c);
            return;
        }
        // The old fixtures go silently: a pair that still touches after the next step notices nothing.
        Detach(c, TrackMode.Silent);
        if (!ReferenceEquals(target, c.ownStatic)) ReleaseStatic(c);
        Attach(c, target, PlacementFor(c, target));
    }

    private void Attach(Collider2D c, BodyHost host, in ColliderPlacement place)
    {
        shapeBuffer.Clear();
        c.CreateShapes(place, shapeBuffer);
        c.placement = place;
        c.layerCached = c.gameObject.layer;
        c.host = host;
        host.Colliders.Add(c);
        foreach (Shape shape in shapeBuffer)
        {
            var f = new Fixture(shape);
            c.ConfigureFixture(f);
            host.Body.Add(f);
            c.fixtures.Add(f);
            sensors.Add(f);
        }
        shapeBuffer.Clear();
        ApplyMass(host);
        if (host.Body.BodyType != BodyType.Static) host.Body.Awake = true;
        else WakeAround(host.Body);
        needPairs = true;
    }

    /// <summary>
    /// Wakes the bodies near a static body: the library only updates contacts of awake bodies, so a
    /// wall appearing or moved onto sleeping rocks would otherwise go unnoticed.
    /// </summary>
    private void WakeAround(Body body)
    {
        foreach (Fixture f in body.FixtureList)
        {
            f.GetAABB(out AABB box, 0);
            aether.QueryAABB(wakeCallback, ref box);
        }
    }

    /// <summary>Takes a collider's fixtures off its body; the tracker takes the ends as <paramref name="mode"/> says.</summary>
    private void Detach(Collider2D c, TrackMode mode)
    {
        BodyHost? h = c.host;
        if (h is null) return;
        TrackMode before = Contacts.Mode;
        Contacts.Mode = mode;
        try
        {
            foreach (Fixture f in c.fixtures)
            {
                sensors.Remove(f);
                h.Body.Remove(f);
                // The library's broad phase keeps removed fixtures in its free nodes; they must not hold the collider.
                f.Tag = null;
            }
        }
        finally
        {
            Contacts.Mode = before;
        }
        c.fixtures.Clear();
        h.Colliders.Remove(c);
        c.host = null;
        ApplyMass(h);
    }

    /// <summary>Removes a collider from the simulation now and sends the Exits it owes.</summary>
    internal void RemoveNow(Collider2D c)
    {
        Detach(c, TrackMode.Ignore);
        ReleaseStatic(c);
        Contacts.CloseAll(c);
    }

    /// <summary>The collider's component is destroyed.</summary>
    internal void Forget(Collider2D c)
    {
        RemoveNow(c);
        if (ignoredPairs.Count > 0)
        {
            int id = c.id;
            ignoredPairs.RemoveWhere(k => (int)(k >> 32) == id || (int)k == id);
        }
    }

    private BodyHost StaticHostFor(Collider2D c)
    {
        BodyHost h = c.ownStatic ??= new BodyHost(null, c);
        if (!h.InWorld) AddToWorld(h, c.transform.position, c.transform.rotation);
        return h;
    }

    private void ReleaseStatic(Collider2D c)
    {
        if (c.ownStatic is { InWorld: true } h && h.Colliders.Count == 0) RemoveFromWorld(h);
    }

    private void AddToWorld(BodyHost h, Vector2 position, float degrees)
    {
        // Out of the world the body keeps its pose loosely; adding it places its fixtures there.
        h.Body.Rotation = degrees * Mathf.Deg2Rad;
        h.Body.Position = position.ToAether();
        h.Body.Tag = h;
        aether.Add(h.Body);
        libraryUsed = true;
        h.InWorld = true;
        if (!h.InList)
        {
            h.InList = true;
            hosts.Add(h);
        }
    }

    private void RemoveFromWorld(BodyHost h)
    {
        aether.Remove(h.Body);
        // The library's step keeps bodies it has solved in scratch arrays; one out of the world must not
        // hold on, through its host, to the objects (and the whole cleared level) above it.
        h.Body.Tag = null;
        h.InWorld = false;
        hostsDirty = true;
    }

    private static ColliderPlacement PlacementFor(Collider2D c, BodyHost host)
    {
        Transform body = host.Transform;
        Matrix3x2 pose = Matrix3x2.CreateRotation(body.rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(body.position);
        Matrix3x2.Invert(pose, out Matrix3x2 toBody);
        return new ColliderPlacement(c.transform.WorldMatrix * toBody);
    }

    /// <summary>Spreads the body's mass over its solid fixtures (triggers weigh nothing).</summary>
    internal void ApplyMass(BodyHost h)
    {
        Rigidbody2D? rb = h.Rigidbody;
        float area = 0f;
        foreach (Collider2D c in h.Colliders)
        {
            if (!c.isTrigger)
                foreach (Fixture f in c.fixtures) area += f.Shape.MassData.Area;
        }
        foreach (Collider2D c in h.Colliders)
        {
            float density = c.isTrigger ? 0f
                : rb is null || rb.useAutoMass ? c.density
                : area > 0f ? rb.ExplicitMass / area : 0f;
            foreach (Fixture f in c.fixtures)
                if (f.Shape.Density != density) f.Shape.Density = density;
        }
        if (!h.InWorld) return;
        h.Body.ResetMassData();
        if (rb is not null && !rb.useAutoMass && area <= 0f && h.Body.BodyType == BodyType.Dynamic) h.Body.Mass = rb.ExplicitMass;
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody2D rb)
    {
        BodyHost h = rb.host;
        if (h.InWorld || !rb.simulated) return;
        Transform t = rb.transform;
        AddToWorld(h, t.position, t.rotation);
        BodyType wanted = Rigidbody2D.ToAether(rb.bodyType);
        if (h.Body.BodyType != wanted) h.Body.BodyType = wanted;
        rb.frozenPosition = t.position;
        MarkSubtreeDirty(rb.gameObject);
        foreach (HingeJoint2D j in joints)
            if (ReferenceEquals(j.Owner, rb.Owner) || ReferenceEquals(j.Connected, rb)) MarkDirty(j);
    }

    /// <summary>
    /// Takes a body out with its colliders and hinges, sending the Exits they owe. When the component
    /// itself is going away its colliders are rebuilt on whatever body is above them now.
    /// </summary>
    internal void RemoveBody(Rigidbody2D rb, bool goingAway)
    {
        BodyHost h = rb.host;
        if (h.InWorld)
        {
            List<Collider2D> detached = colliderLists.Count > 0 ? colliderLists.Pop() : new List<Collider2D>();
            try
            {
                detached.AddRange(h.Colliders);
                foreach (Collider2D c in detached) Detach(c, TrackMode.Ignore);
                for (int i = h.Joints.Count - 1; i >= 0; i--)
                {
                    HingeJoint2D j = h.Joints[i];
                    Unjoin(j);
                    if (j.ShouldExist) MarkDirty(j);
                }
                RemoveFromWorld(h);
                // Exits go out once the body is gone, so handlers see a settled world.
                foreach (Collider2D c in detached) Contacts.CloseAll(c);
            }
            finally
            {
                detached.Clear();
                colliderLists.Push(detached);
            }
        }
        if (goingAway && rb.Owner is { activeInHierarchy: true } go) MarkSubtreeDirty(go);
    }

    internal void ChangeBodyType(Rigidbody2D rb)
    {
        Body body = rb.host.Body;
        TrackMode before = Contacts.Mode;
        Contacts.Mode = TrackMode.Silent;
        try
        {
            foreach (Fixture f in body.FixtureList) sensors.Remove(f);
            // The library drops the body's contacts here; they come back in the next step if still touching.
            body.BodyType = Rigidbody2D.ToAether(rb.bodyType);
        }
        finally
        {
            Contacts.Mode = before;
        }
        foreach (Fixture f in body.FixtureList) sensors.Add(f);
        if (body.BodyType != BodyType.Static) body.Awake = true;
        needPairs = true;
    }

    /// <summary>Places a body and its object at once.</summary>
    internal void Teleport(Rigidbody2D rb, Vector2 position, float degrees)
    {
        Body body = rb.host.Body;
        AVector2 p = position.ToAether();
        body.SetTransformIgnoreContacts(ref p, ContinuousAngle(body.Rotation, degrees));
        if (body.BodyType != BodyType.Static) body.Awake = true;
        needPairs = true;
        rb.frozenPosition = position;
        rb.transform.SetWorldFromPhysics(position, degrees);
    }

    /// <summary>The body angle nearest to its current one that shows <paramref name="degrees"/>, so hinge angles do not jump a turn.</summary>
    private static float ContinuousAngle(float currentRadians, float degrees)
        => currentRadians + Mathf.DeltaAngle(currentRadians * Mathf.Rad2Deg, degrees) * Mathf.Deg2Rad;

    // ---- hinges ----

    private void Build(HingeJoint2D j)
    {
        if (!j.dirty) return;
        j.dirty = false;
        Unjoin(j);
        if (!j.ShouldExist) return;
        Rigidbody2D? own = j.GetComponent<Rigidbody2D>();
        if (own is null || !own.host.InWorld) return;
        Rigidbody2D? other = j.Connected;
        BodyHost? otherHost = null;
        if (other is not null)
        {
            // A connected body that is hidden, not simulated or destroyed holds nothing.
            if (other.IsDestroyed || !other.host.InWorld) return;
            otherHost = other.host;
        }
        float ownAngle = ContinuousAngle(own.Body.Rotation, own.transform.rotation);
        float otherAngle = other is null ? 0f : ContinuousAngle(other.Body.Rotation, other.transform.rotation);
        var joint = j.Create(own.host.Body, otherHost?.Body ?? ground, ownAngle, otherAngle);
        joint.Broke += (_, _) => brokenJoints.Add(j);
        aether.Add(joint);
        j.native = joint;
        j.hostA = own.host;
        j.hostB = otherHost;
        own.host.Joints.Add(j);
        otherHost?.Joints.Add(j);
        own.host.Body.Awake = true;
    }

    /// <summary>Removes a hinge from the simulation now, freeing its bodies.</summary>
    internal void Unjoin(HingeJoint2D j)
    {
        if (j.native is null) return;
        if (j.native.World is not null) aether.Remove(j.native);
        j.native = null;
        j.hostA?.Joints.Remove(j);
        j.hostB?.Joints.Remove(j);
        j.hostA = j.hostB = null;
    }

    internal void Forget(HingeJoint2D j)
    {
        Unjoin(j);
        joints.Remove(j);
    }

    private void HandleBrokenJoints()
    {
        if (brokenJoints.Count == 0) return;
        foreach (HingeJoint2D j in brokenJoints)
        {
            Unjoin(j);
            if (!j.IsDestroyed) World.Destroy(j, 0f);
        }
        brokenJoints.Clear();
    }
}
