using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Pinfall.Engine.Input;

namespace Pinfall.Engine.Physics;

/// <summary>
/// The world's 2D physics: keeps a body for every Rigidbody2D and collider, steps the simulation after
/// each round of FixedUpdate, syncs transforms both ways, sends contact calls, answers queries and
/// finds the collider under a press. Gravity, layers and the layer matrix come from physics.json.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem, IPointerHitTester
{
    private World aether;
    private readonly SensorOverlaps sensors;
    private readonly PhysicsSettings settings;
    private readonly int[] masks = new int[32];
    private readonly HashSet<long> ignoredPairs = new();
    private readonly List<BodyHost> hosts = new();
    private readonly List<Collider2D> dirtyColliders = new();
    private readonly List<HingeJoint2D> dirtyJoints = new();
    private readonly List<HingeJoint2D> joints = new();
    private readonly List<HingeJoint2D> brokenJoints = new();
    private Body ground;
    private int nextColliderId;
    private long stepNumber;
    private bool needPairs;
    private bool hostsDirty;
    private bool flushing;

    /// <summary>Makes the physics of <paramref name="world"/>, reading physics.json from its content folder.</summary>
    public PhysicsSystem(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        settings = PhysicsSettings.Load(System.IO.Path.Combine(world.Content.Root, PhysicsSettings.FileName));
        for (int layer = 0; layer < 32; layer++)
        {
            masks[layer] = settings.CollisionMask(layer);
            if (settings.LayerName(layer) is { } name) world.Layers.SetName(layer, name);
        }
        queriesHitTriggers = settings.QueriesHitTriggers;
        queriesStartInColliders = settings.QueriesStartInColliders;

        Contacts = new ContactTracker();
        sensors = new SensorOverlaps(this);
        (aether, ground) = NewLibraryWorld(settings.Gravity.ToAether());
        rayCallback = OnRayHit;
        pointCallback = OnPointCandidate;
        circleCallback = OnCircleCandidate;
    }

    internal ContactTracker Contacts { get; }

    /// <summary>The settings read from physics.json (or the defaults).</summary>
    public PhysicsSettings Settings => settings;

    /// <summary>Pull of gravity in units per second squared.</summary>
    public Vector2 gravity
    {
        get => aether.Gravity.ToNumerics();
        set
        {
            aether.Gravity = value.ToAether();
            foreach (BodyHost h in hosts)
                if (h.InWorld && h.Body.BodyType == BodyType.Dynamic) h.Body.Awake = true;
        }
    }

    /// <summary>Raycasts and overlap tests report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; }

    /// <summary>A ray starting inside a collider reports it at distance 0.</summary>
    public bool queriesStartInColliders { get; set; }

    // ---- registration, called by the components ----

    internal void Register(Collider2D c) => c.id = ++nextColliderId;

    internal void Register(HingeJoint2D j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void MarkDirty(Collider2D c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(HingeJoint2D j)
    {
        if (j.dirty) return;
        j.dirty = true;
        dirtyJoints.Add(j);
    }

    /// <summary>Marks every active collider on an object and below it for rebuilding.</summary>
    internal void MarkSubtreeDirty(GameObject go)
    {
        foreach (Collider2D c in go.GetComponentsInChildren<Collider2D>())
            if (c.enabled) MarkDirty(c);
    }

    /// <summary>The live Rigidbody2D on an object or its nearest ancestor with one.</summary>
    internal static Rigidbody2D? FindRigidbody(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            List<Component> components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    // ---- filtering ----

    private static long PairKey(Collider2D a, Collider2D b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>The layer matrix and the ignored collider pairs, for the library and the sensor scan.</summary>
    internal bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if ((masks[ca.layerCached] & (1 << cb.layerCached)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(ca, cb));
    }

    /// <summary>Makes two colliders pass through each other, or collide again.</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        bool changed = ignore ? ignoredPairs.Add(PairKey(a, b)) : ignoredPairs.Remove(PairKey(a, b));
        if (!changed) return;
        Refilter(a);
        Refilter(b);
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Makes two layers pass through each other (or collide again), from the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        settings.SetIgnored(layerA, layerB, ignore);
        masks[layerA] = settings.CollisionMask(layerA);
        masks[layerB] = settings.CollisionMask(layerB);
        foreach (BodyHost h in hosts)
        {
            foreach (Collider2D c in h.Colliders)
                Refilter(c);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (masks[layerA] & (1 << layerB)) == 0;

    /// <summary>The collider's layer or partners changed: its contacts are filtered again in the next step.</summary>
    internal void Refilter(Collider2D c)
    {
        if (c.Owner is not null) c.layerCached = c.gameObject.layer;
        foreach (Fixture f in c.fixtures)
        {
            // Setting the category flags the fixture's contacts for filtering and finds new pairs;
            // the category itself is not used, the layer matrix decides.
            f.CollisionCategories = f.CollisionCategories == Category.Cat1 ? Category.Cat2 : Category.Cat1;
            if (f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
        }
        if (c.fixtures.Count > 0) needPairs = true;
    }
}
