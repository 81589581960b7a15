using System.Numerics;
using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Input;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Storage;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Scene;

/// <summary>
/// Everything that runs: the scene's objects, their behaviours, the clock, timed work, input and the
/// engine systems, stepped a frame at a time by a host. One world runs on one thread, which is its main
/// thread; static helpers such as <see cref="Time"/> read the world current on the calling thread.
/// </summary>
public sealed class GameWorld : IDisposable
{
    [ThreadStatic] private static GameWorld? current;

    /// <summary>At most this many physics steps a frame; a longer frame drops the rest of its backlog.</summary>
    public const int MaxStepsPerFrame = 5;

    private readonly List<GameObject> roots = new();
    private readonly List<EngineSystem> systems = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly Queue<Behaviour> startQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(double Time, EngineObject Target)> delayedDestroys = new();
    private long creationCounter;
    private double accumulator;
    private bool behaviourListsDirty;
    private int pauseHolds;
    private readonly PointerRouter pointer;

    public GameWorld(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = new GameClock { FixedDeltaTime = options.FixedDeltaTime };
        Scheduler = new Scheduler(Clock);
        Random = new Random(options.Seed);
        Store = options.Store ?? new InMemoryKeyValueStore();
        Audio = options.Audio ?? new SilentAudioBackend();
        Content = options.Content ?? new ContentLibrary(ContentLibrary.FindDefaultRoot());
        Log = options.Log ?? DiagnosticLog.StandardError();
        Services = options.Services ?? new WorldServices();
        Input = new InputState(screen => View.ScreenToWorld(screen, Input!.ScreenSize));
        pointer = new PointerRouter(this);
        current ??= this;
        Tweens = AddSystem(new Pinfall.Engine.Tweening.TweenSystem());
        UiHitTester = AddSystem(new Pinfall.Engine.UI.UiSystem());
        AddSystem(new Pinfall.Engine.Animation.AnimatorSystem());
        AddSystem(new Pinfall.Engine.Rendering.RenderSystem());
        WorldHitTester = Physics = AddSystem(new Pinfall.Engine.Physics.PhysicsSystem(this));
        Physics.AttachParticles(AddSystem(new Pinfall.Engine.Fluids.FluidSystem()));
    }

    /// <summary>The world running on this thread, if any.</summary>
    public static GameWorld? Current => current;

    internal static GameWorld RequireCurrent()
        => current ?? throw new InvalidOperationException("No game world is running on this thread.");

    /// <summary>Makes this world the one static helpers use on this thread.</summary>
    public void MakeCurrent() => current = this;

    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public InputState Input { get; }
    public Random Random { get; }
    public IKeyValueStore Store { get; }
    public IAudioBackend Audio { get; }
    public ContentLibrary Content { get; }

    /// <summary>This world's debug lines and warnings.</summary>
    public DiagnosticLog Log { get; }

    /// <summary>The outside services the host gave the game.</summary>
    public WorldServices Services { get; }

    /// <summary>The running tweens of this world.</summary>
    public Pinfall.Engine.Tweening.TweenSystem Tweens { get; }

    /// <summary>The 2D physics of this world: bodies, contacts and queries.</summary>
    public Pinfall.Engine.Physics.PhysicsSystem Physics { get; }

    /// <summary>Names of the physics layers; they come with the content, which templates name layers from.</summary>
    public LayerTable Layers => Content.Layers;

    /// <summary>The game has asked its host to end the program (the player confirmed quitting).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame; a headless host just records it.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Frames a second the game asks of its host; a window host paces itself by it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The camera's mapping, or the default framing when no camera set one.</summary>
    public IView View { get; set; } = OrthographicView.Default;

    /// <summary>Hit test of the UI layer; a press goes there first.</summary>
    public IPointerHitTester? UiHitTester { get; set; }

    /// <summary>Hit test of the world's colliders, for presses that no UI element took.</summary>
    public IPointerHitTester? WorldHitTester { get; set; }

    /// <summary>
    /// Whether game time stands still: some hold from <see cref="Pause"/> is still in place. It is read
    /// at the start of each frame.
    /// </summary>
    public bool IsPaused => pauseHolds > 0;

    /// <summary>
    /// Stops the game until the returned hold is disposed, as a phone stops a game under a full-screen
    /// advertisement or while it is in the background. From the next frame on, game time stands still:
    /// no physics step, no FixedUpdate, Update or LateUpdate, no routine or delayed call, tween, animator
    /// or skeleton advancing, and no world object sees the pointer (a release still reaches what was
    /// pressed). Posted work, starts, the UI's clicks, drawing and sound go on, and behaviours that
    /// override <see cref="Behaviour.RunsWhilePaused"/> keep their updates, timing themselves with
    /// <see cref="Time.unscaledDeltaTime"/>. Holds add up: the game runs again when the last is disposed.
    /// A routine waiting a number of frames resumes on the first frame after the pause if its frames ran
    /// out during it.
    /// </summary>
    public IDisposable Pause()
    {
        pauseHolds++;
        return new PauseHold(this);
    }

    private sealed class PauseHold(GameWorld world) : IDisposable
    {
        private GameWorld? held = world;

        public void Dispose()
        {
            if (held is null) return;
            held.pauseHolds--;
            held = null;
        }
    }

    /// <summary>Root objects of the scene, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.World = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem s in systems)
            if (s is T t) return t;
        return null;
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds: posted work, due physics steps (each:
    /// FixedUpdate, the step, contact callbacks), pointer callbacks, Update, coroutines and delayed calls,
    /// tweens, LateUpdate, drawing, then the destroys of this frame.
    /// </summary>
    public void Step(double deltaTime)
    {
        MakeCurrent();
        bool paused = IsPaused;
        double gameDelta = paused ? 0 : deltaTime;
        Clock.BeginFrame(gameDelta, deltaTime);
        Input.BeginFrame();
        Dispatcher.Drain();
        Audio.Update(deltaTime);
        FlushStarts();

        accumulator += gameDelta;
        double step = Clock.FixedDeltaTime;
        int steps = 0;
        while (accumulator + 1e-9 >= step && steps < MaxStepsPerFrame)
        {
            accumulator -= step;
            steps++;
            Clock.BeginFixedStep();
            try
            {
                FlushStarts();
                RunPhase(fixedUpdaters, static b => b.FixedUpdate());
                foreach (EngineSystem s in systems) s.PhysicsStep((float)step);
            }
            finally
            {
                Clock.EndFixedStep();
            }
        }
        if (accumulator >= step) accumulator = 0;

        pointer.Route(paused);
        FlushStarts();
        RunPhase(updaters, static b => b.Update(), paused);
        if (!paused) Scheduler.Step();
        RunDelayedDestroys();
        foreach (EngineSystem s in systems) s.LatePhase((float)gameDelta);
        RunPhase(lateUpdaters, static b => b.LateUpdate(), paused);
        foreach (EngineSystem s in systems) s.DrawPhase();
        ProcessDestroys();
        foreach (EngineSystem s in systems) s.EndOfFrame();
        Input.EndFrame();
    }

    private static void RunPhase(List<Behaviour> list, Action<Behaviour> call, bool paused = false)
    {
        // Behaviours added during the phase have not started yet and are skipped until they have.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = list[i];
            if (paused && !b.RunsWhilePaused) continue;
            if (b.started && b.enabled && !b.IsDestroyed && b.Owner!.activeInHierarchy) call(b);
        }
    }

    private void FlushStarts()
    {
        while (startQueue.Count > 0)
        {
            Behaviour b = startQueue.Dequeue();
            b.startQueued = false;
            if (b.started || !b.isActiveAndEnabled) continue;
            b.started = true;
            b.Start();
        }
    }

    // ---- creation ----

    internal long NextCreationIndex() => ++creationCounter;

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void AddRoot(GameObject go) => roots.Add(go);

    /// <summary>A detached object for a tree being built; its lifecycle starts when the tree is placed.</summary>
    internal GameObject CreateForBuild(string name) => new(this, name, building: true) { IsBeingBuilt = true };

    internal Component CreateComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("Every object already has its one Transform.", nameof(type));
        return (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"{type.Name} cannot be created.", nameof(type)));
    }

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        MakeCurrent();
        GameObject root = template.Build(this);
        Place(root, parent, worldPositionStays: false);
        return root;
    }

    public GameObject Instantiate(Template template, Vector2 position, float rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        MakeCurrent();
        GameObject root = template.Build(this);
        root.transform.localPosition = position;
        root.transform.localRotation = rotation;
        Place(root, parent, worldPositionStays: true);
        return root;
    }

    /// <summary>
    /// Builds a template at a world point under <paramref name="parent"/> but leaves it hidden, for the
    /// engine to finish it before it comes to life; <paramref name="active"/> says whether the template
    /// itself is shown.
    /// </summary>
    internal GameObject InstantiateHidden(Template template, Vector2 position, Transform parent, out bool active)
    {
        MakeCurrent();
        GameObject root = template.Build(this);
        active = root.activeSelf;
        root.SetActiveForBuild(false);
        root.transform.localPosition = position;
        root.transform.localRotation = 0f;
        Place(root, parent, worldPositionStays: true);
        return root;
    }

    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        GameObject copy = Cloner.Clone(this, original);
        Place(copy, parent, worldPositionStays: false);
        return copy;
    }

    public GameObject Instantiate(GameObject original, Vector2 position, float rotation, Transform? parent = null)
    {
        GameObject copy = Cloner.Clone(this, original);
        copy.transform.localPosition = position;
        copy.transform.localRotation = rotation;
        Place(copy, parent, worldPositionStays: true);
        return copy;
    }

    /// <summary>Loads a scene: every root not kept with DontDestroyOnLoad goes, then the template is created.</summary>
    public GameObject LoadScene(Template scene)
    {
        foreach (GameObject root in roots.ToArray())
            if (!root.persistent) DestroyImmediate(root);
        return Instantiate(scene);
    }

    /// <summary>
    /// Attaches a freshly built tree and starts its lifecycle. A tree whose components refuse what they
    /// were given (a skeleton's animation it does not have) goes again at once: nothing half-made stays.
    /// </summary>
    private void Place(GameObject root, Transform? parent, bool worldPositionStays)
    {
        if (parent is not null && parent.IsDestroyed)
            throw new InvalidOperationException($"Cannot create '{root.name}' under the destroyed object '{parent.name}'.");
        if (parent is null)
        {
            roots.Add(root);
        }
        else if (worldPositionStays)
        {
            Vector2 pos = root.transform.position;
            float rot = root.transform.rotation;
            parent.AddChildForBuild(root.transform);
            root.transform.SetPositionAndRotation(pos, rot);
        }
        else
        {
            parent.AddChildForBuild(root.transform);
        }
        try
        {
            EndBuild(root);
            if (root.activeSelf && root.ParentActiveInHierarchy) Activate(root);
        }
        catch (ContentException)
        {
            DestroyImmediate(root);
            throw;
        }
    }

    private void EndBuild(GameObject go)
    {
        go.IsBeingBuilt = false;
        foreach (Component c in go.components) c.OnAttached();
        foreach (Component c in go.components) OnComponentAdded(c);
        foreach (Transform child in go.transform.Children) EndBuild(child.gameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) Register(b);
        if (c.Owner!.activeInHierarchy) WakeComponent(c);
    }

    private void Register(Behaviour b)
    {
        BehaviourOverrides o = BehaviourOverrides.Of(b.GetType());
        if (o.FixedUpdate) fixedUpdaters.Add(b);
        if (o.Update) updaters.Add(b);
        if (o.LateUpdate) lateUpdaters.Add(b);
    }

    // ---- showing and hiding ----

    internal void RefreshActive(GameObject go)
    {
        bool shouldBeActive = go.activeSelf && go.ParentActiveInHierarchy;
        if (shouldBeActive == go.activeInHierarchy) return;
        if (shouldBeActive) Activate(go);
        else Deactivate(go);
    }

    internal void OnReparented(GameObject go, Transform? oldParent)
    {
        if (oldParent is null && go.transform.parent is not null) roots.Remove(go);
        else if (oldParent is not null && go.transform.parent is null) roots.Add(go);
        foreach (Component c in go.GetComponentsInChildren<Component>(includeInactive: true)) c.OnHierarchyChanged();
        RefreshActive(go);
    }

    private void Activate(GameObject go)
    {
        if (go.IsDestroyed || go.activeInHierarchy || !go.activeSelf) return;
        go.SetActiveInHierarchy(true);
        foreach (Component c in go.components.ToArray())
        {
            // A callback may have hidden or destroyed the object: stop waking it then.
            if (!go.activeInHierarchy) return;
            WakeComponent(c);
        }
        foreach (Transform child in go.transform.Children.ToArray())
        {
            if (!go.activeInHierarchy) return;
            if (child.gameObject.activeSelf) Activate(child.gameObject);
        }
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.OnBecameActive();
        if (c is not Behaviour b) return;
        if (!b.awoken)
        {
            b.awoken = true;
            b.Awake();
        }
        if (b.enabled && !b.enableCalled && !b.IsDestroyed && b.gameObject.activeInHierarchy) EnableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        b.enableCalled = true;
        b.OnEnable();
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Enqueue(b);
        }
    }

    private void Deactivate(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        go.SetActiveInHierarchy(false);
        foreach (Component c in go.components.ToArray())
        {
            if (c is Behaviour b)
            {
                if (b.enableCalled)
                {
                    b.enableCalled = false;
                    b.OnDisable();
                }
                Scheduler.CancelAll(b);
            }
            c.OnBecameInactive();
        }
        foreach (Transform child in go.transform.Children.ToArray()) Deactivate(child.gameObject);
        pointer.Forget(go, ui: false);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.awoken || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.enableCalled)
        {
            EnableBehaviour(b);
        }
        else if (!b.enabled && b.enableCalled)
        {
            b.enableCalled = false;
            b.OnDisable();
        }
    }

    // ---- destroying ----

    internal void Destroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((Clock.FrameTime + delay, target));
            return;
        }
        if (target is Transform)
            throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its game object.");
        if (target is GameObject go)
        {
            if (go.destroyQueued) return;
            go.destroyQueued = true;
        }
        destroyQueue.Add(target);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = Clock.FrameTime + 1e-6;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Time > now) continue;
            EngineObject target = delayedDestroys[i].Target;
            delayedDestroys.RemoveAt(i);
            if (EngineObject.IsAlive(target)) Destroy(target, 0f);
        }
    }

    private void ProcessDestroys()
    {
        // OnDestroy handlers may destroy more; keep going until the frame is clean.
        while (destroyQueue.Count > 0)
        {
            EngineObject[] batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (EngineObject target in batch) DestroyImmediate(target);
        }
        if (behaviourListsDirty)
        {
            behaviourListsDirty = false;
            fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            updaters.RemoveAll(static b => b.IsDestroyed);
            lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        }
    }

    internal void DestroyImmediate(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its game object.");
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        Deactivate(go);
        foreach (EngineSystem s in systems) s.OnDestroying(go);
        NotifyDestroyed(go);
        Transform? parent = go.transform.parent;
        if (parent is not null) parent.RemoveChildForDestroy(go.transform);
        else roots.Remove(go);
        pointer.Forget(go, ui: true);
        MarkDestroyed(go);
        behaviourListsDirty = true;
    }

    private void NotifyDestroyed(GameObject go)
    {
        foreach (Component c in go.components.ToArray())
        {
            if (c is Behaviour b)
            {
                Scheduler.CancelAll(b);
                if (b.awoken) b.OnDestroy();
            }
            c.OnRemoved();
        }
        foreach (Transform child in go.transform.Children.ToArray()) NotifyDestroyed(child.gameObject);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.MarkDestroyedSelf();
        foreach (Component c in go.components) c.MarkDestroyed();
        foreach (Transform child in go.transform.Children) MarkDestroyed(child.gameObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enableCalled)
            {
                b.enableCalled = false;
                b.OnDisable();
            }
            Scheduler.CancelAll(b);
            if (b.awoken) b.OnDestroy();
            behaviourListsDirty = true;
        }
        c.OnBecameInactive();
        c.OnRemoved();
        c.Owner?.RemoveComponentForDestroy(c);
        c.MarkDestroyed();
    }

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only objects and components can be kept.", nameof(obj)),
        };
        if (go.transform.parent is not null) go.transform.SetParent(null);
        go.persistent = true;
    }

    // ---- finding ----

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (GameObject root in roots)
        {
            T? found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (GameObject root in roots) list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    /// <summary>The first active object with this name anywhere in the scene, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (Transform t in FindObjectsOfType<Transform>())
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (Transform t in FindObjectsOfType<Transform>())
            if (t.gameObject.tag == tag) list.Add(t.gameObject);
        return list;
    }

    public void Dispose()
    {
        // Tearing the scene down sends exits and OnDisable/OnDestroy calls, whose handlers read this
        // world through the static helpers (a layer by name, the time) even when another world of the
        // same thread was the current one.
        GameWorld? previous = current;
        current = this;
        try
        {
            foreach (GameObject root in roots.ToArray()) DestroyImmediate(root);
            Audio.Dispose();
            Store.Dispose();
        }
        finally
        {
            current = ReferenceEquals(previous, this) ? null : previous;
        }
    }
}
