using Pinfall.Engine.UI;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// Keeps track of what is drawn and fills <see cref="Current"/> once a frame, after LateUpdate. Particles
/// and skeletons move on in the tween phase of the frame (after tweens, before LateUpdate). Renderers
/// join while their object is active; a disabled renderer or a fully transparent one adds nothing.
/// World items sort by layer, order, then the scene's depth-first order (earlier objects behind);
/// the UI's images and texts follow, with UI skeletons placed among them in the same depth-first way.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly record struct UiPending(int At, IUiDrawable Owner, int Start, int Count);

    private readonly HashSet<object> registered = new(ReferenceEqualityComparer.Instance);
    private readonly List<IWorldDrawable> drawables = new();
    private readonly List<IFrameAdvanced> animated = new();
    private readonly List<IUiDrawable> uiDrawables = new();
    private readonly List<Camera> cameras = new();
    private readonly List<IDrawSource> sources = new();
    private readonly List<DrawItem> uiScratch = new();
    private readonly List<UiPending> uiPending = new();
    private IFrameAdvanced[] advancing = Array.Empty<IFrameAdvanced>();
    private readonly DrawListBuilder builder;
    private readonly WorldDrawOrder worldOrder = new();

    public RenderSystem() => builder = new DrawListBuilder(Current);

    /// <summary>What the last frame showed.</summary>
    public DrawList Current { get; } = new();

    /// <summary>The enabled camera marked main, else the first enabled camera, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in cameras)
                if (c.isMain) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Adds a system's own items to every frame from now on.</summary>
    public void AddSource(IDrawSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void RemoveSource(IDrawSource source) => sources.Remove(source);

    internal static RenderSystem? Of(Component component) => component.Owner?.World.GetSystem<RenderSystem>();

    internal void Register(object renderer)
    {
        if (!registered.Add(renderer)) return;
        if (renderer is IWorldDrawable d) drawables.Add(d);
        if (renderer is IFrameAdvanced a) animated.Add(a);
        if (renderer is IUiDrawable u) uiDrawables.Add(u);
    }

    internal void Unregister(object renderer)
    {
        if (!registered.Remove(renderer)) return;
        if (renderer is IWorldDrawable d) drawables.Remove(d);
        if (renderer is IFrameAdvanced a) animated.Remove(a);
        if (renderer is IUiDrawable u) uiDrawables.Remove(u);
    }

    internal void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
        RefreshView();
    }

    internal void RemoveCamera(Camera camera)
    {
        cameras.Remove(camera);
        RefreshView();
    }

    /// <summary>Points the world's view at the main camera, or back at the default when there is none.</summary>
    private void RefreshView()
    {
        Camera? main = MainCamera;
        if (main is not null) World.View = main.View;
        else if (World.View is CameraView) World.View = OrthographicView.Default;
    }

    protected internal override void LatePhase(float deltaTime)
    {
        RefreshView();
        // Completion handlers may hide, show or destroy renderers; work from a copy of the list.
        int n = animated.Count;
        if (advancing.Length < n) advancing = new IFrameAdvanced[Math.Max(n, advancing.Length * 2)];
        animated.CopyTo(advancing);
        for (int i = 0; i < n; i++)
        {
            IFrameAdvanced a = advancing[i];
            advancing[i] = null!;
            if (registered.Contains(a)) a.Advance(deltaTime);
        }
    }

    protected internal override void DrawPhase()
    {
        RefreshView();
        DrawList list = Current;
        list.Clear();
        builder.Reset();
        list.Frame = World.Clock.FrameCount;
        list.ScreenSize = World.Input.ScreenSize;
        list.View = World.View;
        list.BackgroundColor = MainCamera?.backgroundColor ?? Color.Black;

        int next = 0;
        IReadOnlyList<GameObject> roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) next = Stamp(roots[i], next);
        foreach (IWorldDrawable d in drawables)
        {
            builder.Begin(d, d.DrawIndex);
            d.AddDrawItems(builder);
        }
        foreach (IDrawSource s in sources)
        {
            builder.Begin(s, int.MaxValue);
            s.CollectDrawItems(builder);
        }
        worldOrder.Sort(list.world);
        CollectUi(list);
    }

    /// <summary>Gives each active object its depth-first index and asks component draw sources for items.</summary>
    private int Stamp(GameObject go, int next)
    {
        if (!go.activeInHierarchy) return next;
        int index = next++;
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.drawnByScene) continue;
            if (c is IWorldDrawable d) d.DrawIndex = index;
            if (c is IDrawSource s && !c.IsDestroyed && c is not Behaviour { enabled: false })
            {
                builder.Begin(s, index);
                s.CollectDrawItems(builder);
            }
        }
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++) next = Stamp(t.GetChild(i).gameObject, next);
        return next;
    }

    private void CollectUi(DrawList list)
    {
        World.GetSystem<UiSystem>()?.CollectDrawItems(list.uiElements);
        uiScratch.Clear();
        uiPending.Clear();
        foreach (IUiDrawable u in uiDrawables)
        {
            Canvas? canvas = u.gameObject.GetComponentInParent<Canvas>();
            if (canvas is null || !canvas.isActiveAndEnabled) continue;
            int start = uiScratch.Count;
            builder.Begin(u, 0, uiScratch);
            u.AddUiItems(builder, canvas);
            if (uiScratch.Count == start) continue;
            AddPending(new UiPending(InsertionPoint(list, u.gameObject), u, start, uiScratch.Count - start));
        }

        builder.Begin(null, 0, list.ui);
        int p = 0;
        for (int i = 0; i < list.uiElements.Count; i++)
        {
            for (; p < uiPending.Count && uiPending[p].At == i; p++) CopyPending(list, uiPending[p]);
            builder.AddUiElement(i);
        }
        for (; p < uiPending.Count; p++) CopyPending(list, uiPending[p]);
        builder.Begin(null, 0);
    }

    /// <summary>How many of the UI's elements draw behind this object.</summary>
    private static int InsertionPoint(DrawList list, GameObject go)
    {
        int at = 0;
        for (int i = 0; i < list.uiElements.Count; i++)
            if (SceneOrder.CompareUi(list.uiElements[i].Source.gameObject, go) <= 0) at = i + 1;
        return at;
    }

    // Insertion sort keeps the few UI skeletons in order without allocating.
    private void AddPending(UiPending item)
    {
        int j = uiPending.Count;
        uiPending.Add(item);
        while (j > 0 && Before(item, uiPending[j - 1]))
        {
            uiPending[j] = uiPending[j - 1];
            j--;
        }
        uiPending[j] = item;
    }

    private static bool Before(in UiPending a, in UiPending b)
        => a.At != b.At ? a.At < b.At : SceneOrder.CompareUi(a.Owner.gameObject, b.Owner.gameObject) < 0;

    private void CopyPending(DrawList list, UiPending pending)
    {
        for (int k = 0; k < pending.Count; k++) list.ui.Add(uiScratch[pending.Start + k]);
    }
}
