using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Physics;

/// <summary>
/// A shape that collides or, as a trigger, only reports overlaps. It belongs to the Rigidbody2D on its
/// object or the nearest ancestor's (placed by its transform relative to that body); without one it
/// gets a static body of its own. Its size follows the object's scale: a change of scale or of its
/// placement under the body rebuilds the shape at the next physics step, without contact calls when
/// the pair still touches afterwards. Disabling it, hiding or destroying its object removes it at
/// once and sends the Exits it owes. A fluid particle's disc is the one kind with no body or fixture:
/// the fluid solver moves it and reports its touches (see <see cref="Fluids.FluidParticle"/>).
/// </summary>
public abstract class Collider2D : Component
{
    private bool enabledSelf = true;
    private bool trigger;
    private Vector2 offsetValue;
    private float frictionValue = 0.4f;
    private float bouncinessValue;
    private float densityValue = 1f;
    private PhysicsMaterial2D? material;

    [NotCopied] internal int id;
    [NotCopied] internal PhysicsSystem? system;

    /// <summary>The body carrying this collider's fixtures now, or null when it has none.</summary>
    [NotCopied] internal BodyHost? host;

    /// <summary>The static body made for this collider when no Rigidbody2D is above it.</summary>
    [NotCopied] internal BodyHost? ownStatic;

    [NotCopied] internal readonly List<Fixture> fixtures = new();
    [NotCopied] internal readonly List<ContactRecord> records = new();
    [NotCopied] internal bool dirty;
    [NotCopied] internal int layerCached;
    [NotCopied] internal ColliderPlacement placement;

    /// <summary>
    /// The collider of a fluid particle: it gets no fixture. The fluid solver moves its object and
    /// reports its touches, and the queries find it through the solver. Copied, so a copied particle
    /// stays one.
    /// </summary>
    internal bool isParticle;

    // The fluid step that last gathered this collider, the pool query that last listed it, and where its
    // fixtures sit among that step's solids.
    [NotCopied] internal int fluidStamp = int.MinValue;
    [NotCopied] internal int fluidMark;
    [NotCopied] internal int fluidFirst;
    [NotCopied] internal int fluidCount;

    /// <summary>Whether the collider takes part; false removes it from the simulation at once.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (value) system?.MarkDirty(this);
            else system?.RemoveNow(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && Owner is { activeInHierarchy: true } && !IsDestroyed;

    /// <summary>
    /// A trigger reports overlaps (OnTrigger calls) and never pushes. Changing it ends the pairs it has,
    /// with their Exits, and starts afresh.
    /// </summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            if (fixtures.Count > 0) system?.RemoveNow(this);
            system?.MarkDirty(this);
        }
    }

    /// <summary>Shift of the shape in the object's own space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            offsetValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Grip of the surface; the shared material's value wins when one is set.</summary>
    public float friction
    {
        get => material?.friction ?? frictionValue;
        set
        {
            frictionValue = value;
            ApplySurface();
        }
    }

    /// <summary>Bounce of the surface, 0 to 1; the shared material's value wins when one is set.</summary>
    public float bounciness
    {
        get => material?.bounciness ?? bouncinessValue;
        set
        {
            bouncinessValue = value;
            ApplySurface();
        }
    }

    /// <summary>Mass per unit area, used when the body takes its mass from its colliders.</summary>
    public float density
    {
        get => densityValue;
        set
        {
            densityValue = Math.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>
    /// Surface values shared with other colliders; null uses this collider's own. Later edits of the
    /// material reach the collider when it is assigned again or rebuilt.
    /// </summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => material;
        set
        {
            material = value;
            ApplySurface();
        }
    }

    /// <summary>The Rigidbody2D on this object or the nearest ancestor with one, or null.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (host?.Rigidbody is { } built && !built.IsDestroyed) return built;
            // A particle is moved by its pool, never by a body above it.
            return Owner is null || isParticle ? null : PhysicsSystem.FindRigidbody(Owner);
        }
    }

    /// <summary>The world box around the collider's shapes; empty at the object's position when it has none.</summary>
    public Bounds2D bounds
    {
        get
        {
            if (isParticle && this is CircleCollider2D disc) return new Bounds2D(disc.WorldCenter, new Vector2(2f * disc.WorldRadius));
            system?.Flush();
            if (fixtures.Count == 0 || host is null) return new Bounds2D(Owner is null ? Vector2.Zero : transform.position, Vector2.Zero);
            host.Body.GetTransform(out ATransform xf);
            AABB total = default;
            for (int i = 0; i < fixtures.Count; i++)
            {
                fixtures[i].Shape.ComputeAABB(out AABB box, ref xf, 0);
                if (i == 0) total = box;
                else total.Combine(ref box);
            }
            return Bounds2D.FromMinMax(total.LowerBound.ToNumerics(), total.UpperBound.ToNumerics());
        }
    }

    /// <summary>Whether a world point lies inside the collider (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (isParticle && this is CircleCollider2D disc) return Vector2.DistanceSquared(point, disc.WorldCenter) < disc.WorldRadius * disc.WorldRadius;
        system?.Flush();
        AVector2 p = point.ToAether();
        foreach (Fixture f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether this collider touches or overlaps <paramref name="other"/> after the last step.</summary>
    public bool IsTouching(Collider2D other) => system is not null && other is not null && system.Contacts.IsTouching(this, other);

    /// <summary>Whether this collider touches anything on the given layers after the last step.</summary>
    public bool IsTouchingLayers(int layerMask = -1) => system is not null && system.Contacts.IsTouchingLayers(this, layerMask);

    /// <summary>Makes this the collider of a fluid particle: it loses its fixtures, if it had any, for good.</summary>
    internal void BecomeParticle()
    {
        isParticle = true;
        if (fixtures.Count > 0) system?.RemoveNow(this);
    }

    // ---- building ----

    /// <summary>Adds the collider's shapes, in its body's space, with density 1.</summary>
    internal abstract void CreateShapes(in ColliderPlacement place, List<Shape> shapes);

    /// <summary>
    /// The geometry changed: rebuild at the next step (or query). A collider in play is rebuilt even when
    /// its last shape made no fixtures (an edge whose points all lay together), or it would stay empty.
    /// </summary>
    private protected void ShapeChanged()
    {
        if (fixtures.Count > 0 || dirty || isActiveAndEnabled) system?.MarkDirty(this);
    }

    private void ApplySurface()
    {
        foreach (Fixture f in fixtures)
        {
            f.Friction = friction;
            f.Restitution = bounciness;
        }
    }

    internal void ConfigureFixture(Fixture f)
    {
        f.Tag = this;
        f.IsSensor = trigger;
        f.Friction = friction;
        f.Restitution = bounciness;
    }

    // ---- lifecycle ----

    internal override void OnAttached()
    {
        system = gameObject.World.Physics;
        system.Register(this);
    }

    internal override void OnBecameActive()
    {
        if (enabledSelf) system?.MarkDirty(this);
    }

    internal override void OnBecameInactive() => system?.RemoveNow(this);

    internal override void OnRemoved() => system?.Forget(this);

    internal override void OnLayerChanged() => system?.Refilter(this);

    internal override void OnHierarchyChanged()
    {
        if (isActiveAndEnabled) system?.MarkDirty(this);
    }
}
