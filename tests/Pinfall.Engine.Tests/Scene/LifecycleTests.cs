/*
 * Pins down when behaviours receive their callbacks, how hiding, disabling and destroying affect
 * them, and in what order component searches walk the tree. Probe writes each callback to the
 * shared Log under its object's name, and tests compare the log after steps of the host. Frames
 * last 1/60 s and physics steps 0.02 s, so whether FixedUpdate appears depends on how many frames
 * the host has run. Three small behaviours act from inside a frame: Counter, DestroyOnUpdate and
 * SpawnOnce.
 */
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost host = new();
    /// <summary>
    /// Static so that probes can write to it without being handed a reference; it therefore
    /// outlives a single test.
    /// </summary>
    private static readonly List<string> Log = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so clearing here gives each one an
    /// empty log.
    /// </summary>
    public LifecycleTests() => Log.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The label is the object's name, so a test that reads the log needs distinct names for its
    /// objects.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public string label => name;
        protected internal override void Awake() => Log.Add(label + ".Awake");
        protected internal override void OnEnable() => Log.Add(label + ".OnEnable");
        protected internal override void Start() => Log.Add(label + ".Start");
        protected internal override void FixedUpdate() => Log.Add(label + ".FixedUpdate");
        protected internal override void Update() => Log.Add(label + ".Update");
        protected internal override void LateUpdate() => Log.Add(label + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(label + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(label + ".OnDestroy");
    }

    private static Probe AddProbe(GameObject go) => go.AddComponent<Probe>();

    [Fact]
    public void A_new_behaviour_wakes_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject("p");
        go.AddComponent<Probe>();
        // Both calls come from within AddComponent, before any frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Log);

        host.RunFrame(); // 1/60 s: no physics step is due yet
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Log);

        Log.Clear();
        host.RunFrame(); // 2/60 s: one 0.02 s step is due
        // Start is missing because it runs once in a behaviour's life, and the physics step comes
        // before Update.
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Log);
    }

    [Fact]
    public void A_hidden_object_wakes_on_its_first_showing_and_hiding_disables_the_whole_subtree()
    {
        var parent = new GameObject("parent");
        // Hidden before the probes are added; otherwise they would wake at once and the empty log
        // below would fail.
        parent.SetActive(false);
        var child = parent.CreateChild("child");
        AddProbe(parent);
        AddProbe(child);
        Assert.Empty(Log);

        parent.SetActive(true);
        // Waking goes object by object, parent first: the parent is awake and enabled before the
        // child's Awake.
        Assert.Equal(new[] { "parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable" }, Log);
        Assert.True(child.activeInHierarchy);

        Log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, Log);
        // Hiding the parent leaves the child's own flag alone; only the state worked out through
        // its parents changes.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        Log.Clear();
        host.RunFrames(3);
        Assert.Empty(Log); // neither started nor updated while hidden

        parent.SetActive(true);
        host.RunFrame();
        // Awake does not come again, and Start comes now because no frame had run while the probes
        // were shown. Each phase finishes for both objects before the next begins. This is the
        // fourth frame: 4/60 s holds three physics steps against two after the third, so exactly
        // one is due.
        Assert.Equal(new[] { "parent.OnEnable", "child.OnEnable", "parent.Start", "child.Start", "parent.FixedUpdate", "child.FixedUpdate", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate" }, Log);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_keeps_its_coroutines()
    {
        var go = new GameObject();
        var counter = go.AddComponent<Counter>();
        // This frame gives the single update counted below, before the behaviour is disabled.
        host.RunFrame();
        counter.StartCoroutine(counter.CountFrames());
        counter.enabled = false;
        host.RunFrames(5);
        Assert.Equal(1, counter.updates);
        Assert.Equal(6, counter.routineSteps); // the first step ran at once, then once a frame
    }

    private sealed class Counter : Behaviour
    {
        public int updates;
        public int routineSteps;
        protected internal override void Update() => updates++;

        public System.Collections.IEnumerator CountFrames()
        {
            // The endless loop is harmless because each yield hands control back until the next
            // frame.
            while (true)
            {
                routineSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_reads_as_null()
    {
        var go = new GameObject("rock");
        var probe = AddProbe(go);
        // The probes write nothing for this object, so the last entry in the log belongs to the
        // rock.
        var killer = new GameObject("killer").AddComponent<DestroyOnUpdate>();
        killer.target = go;
        host.RunFrame();

        // During the killer's own Update, after the call to Destroy, the target was still there
        // and active.
        Assert.True(killer.sawAliveAfterDestroy);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, host.World.Roots);
        Assert.Contains("rock.OnDisable", Log);
        Assert.Equal("rock.OnDestroy", Log[^1]);
        // The comparison treats a destroyed object as null although the variable still refers to
        // it, and the same goes for its components.
        Assert.True(go == null);
        Assert.True(probe == null);
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? target;
        public bool sawAliveAfterDestroy;

        protected internal override void Update()
        {
            // A destroyed target compares equal to null, so this also stops a second Destroy in a
            // later frame.
            if (target == null) return;
            Destroy(target);
            sawAliveAfterDestroy = target != null && target.activeInHierarchy;
        }
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_never_wakes_hidden_ones()
    {
        var parent = new GameObject("level");
        var hidden = parent.CreateChild("hidden");
        // Hidden before its probe is added, so that probe never wakes.
        hidden.SetActive(false);
        AddProbe(hidden);
        var shown = parent.CreateChild("shown");
        AddProbe(shown);
        // Drops the Awake and OnEnable entries of the shown child, leaving just what destruction
        // writes.
        Log.Clear();

        EngineObject.DestroyImmediate(parent);
        // A behaviour that never woke gets no OnDestroy either, so the hidden child is destroyed
        // without a trace in the log.
        Assert.Equal(new[] { "shown.OnDisable", "shown.OnDestroy" }, Log);
        Assert.True(hidden.IsDestroyed && shown.IsDestroyed);
    }

    [Fact]
    public void A_behaviour_created_during_update_starts_next_frame()
    {
        var spawner = new GameObject("spawner").AddComponent<SpawnOnce>();
        host.RunFrame();
        // Made in the middle of the update phase, the probe wakes at once but gets neither Update
        // nor LateUpdate in that same frame.
        Assert.Equal(new[] { "spawned.Awake", "spawned.OnEnable" }, Log);
        host.RunFrame();
        // The second frame brings the total to 2/60 s, so a physics step is due, and Start still
        // comes ahead of it.
        Assert.Equal(new[] { "spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.FixedUpdate", "spawned.Update", "spawned.LateUpdate" }, Log);
        Assert.NotNull(spawner);
    }

    private sealed class SpawnOnce : Behaviour
    {
        private bool done;

        protected internal override void Update()
        {
            // Without this guard the second frame would create another object and add its entries
            // to the log.
            if (done) return;
            done = true;
            AddProbe(new GameObject("spawned"));
        }
    }

    [Fact]
    public void Component_queries_walk_depth_first_parent_first_and_skip_hidden_objects_unless_asked()
    {
        var root = new GameObject("root");
        var a = root.CreateChild("a");
        var a1 = a.CreateChild("a1");
        var b = root.CreateChild("b");
        b.SetActive(false);
        foreach (var go in new[] { root, a, a1, b }) AddProbe(go);

        // The search begins with the object itself, and "a1" comes before "b" because a branch is
        // walked to its end before the next one.
        Assert.Equal(new[] { "root", "a", "a1" }, root.GetComponentsInChildren<Probe>().Select(p => p.label));
        Assert.Equal(new[] { "root", "a", "a1", "b" }, root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.label));
        // The upward search also begins with the object itself, so "a1" finds its own probe;
        // starting from its parent gives "a".
        Assert.Equal("a1", a1.GetComponentInParent<Probe>()!.label);
        Assert.Equal("a", a1.transform.parent!.GetComponentInParent<Probe>()!.label);
        // Find follows a path of names from the children down, split at slashes, and gives null
        // when a step is missing.
        Assert.Same(a1, root.transform.Find("a/a1")!.gameObject);
        Assert.Null(root.transform.Find("a/missing"));
        // With several probes in the world, the one on the root is returned.
        Assert.Equal("root", EngineObject.FindObjectOfType<Probe>()!.label);
    }
}
