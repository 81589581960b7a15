using System.Numerics;
using Pinfall.Engine.Input;

namespace Pinfall.Engine.UI;

/// <summary>
/// Keeps the world's enabled canvases in order, finds the UI element under a press, and lists what the
/// drawer draws. Canvases go by sorting order (ties: the newer in front); inside one, elements draw
/// depth first, parent before children, so later siblings and deeper children are in front. A canvas
/// under another canvas is a layer of its own.
/// </summary>
public sealed class UiSystem : EngineSystem, IPointerHitTester
{
    private readonly List<Canvas> canvases = new();

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>
    /// The frontmost active object with an enabled raycast target whose rect holds the screen point, or
    /// null so the press goes to the world. A canvas group that does not block raycasts lets presses
    /// through its whole subtree.
    /// </summary>
    public GameObject? HitTest(Vector2 screen, Vector2 world)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            GameObject root = canvas.gameObject;
            Vector2 point = canvas.Mapping.ScreenToCanvas(screen);
            GameObject? hit = HitIn(root, default, GroupState.Above(root), point);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Clears <paramref name="items"/> and fills it with every visible graphic, back to front.</summary>
    public void CollectDrawItems(List<UiDrawItem> items)
    {
        items.Clear();
        SortCanvases();
        foreach (Canvas canvas in canvases)
        {
            GameObject root = canvas.gameObject;
            ScreenMapping map = canvas.Mapping;
            Collect(root, default, GroupState.Above(root), map, items);
        }
    }

    /// <summary>
    /// The frontmost <typeparamref name="T"/> on an object that is shown, in drawing order (the one drawn
    /// last), or null: the keyboard's way to find the popup on top.
    /// </summary>
    public T? Frontmost<T>() where T : class
    {
        SortCanvases();
        T? found = null;
        foreach (Canvas canvas in canvases) found = LastIn(canvas.gameObject, found);
        return found;
    }

    private static T? LastIn<T>(GameObject go, T? found) where T : class
    {
        if (!go.activeInHierarchy) return found;
        if (go.GetComponent<T>() is { } here && here is not Behaviour { enabled: false }) found = here;
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject child = t.GetChild(i).gameObject;
            if (!IsOwnLayer(child)) found = LastIn(child, found);
        }
        return found;
    }

    private static GameObject? HitIn(GameObject go, in RectPlacement parent, GroupState groups, Vector2 point)
    {
        if (!go.activeInHierarchy) return null;
        groups = groups.With(go);
        if (!groups.BlocksRaycasts) return null;
        RectPlacement here = parent.Enter(go);
        Transform t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            GameObject child = t.GetChild(i).gameObject;
            if (IsOwnLayer(child)) continue;
            GameObject? hit = HitIn(child, here, groups, point);
            if (hit is not null) return hit;
        }
        return IsRaycastTarget(go) && here.CanvasRect.Contains(point) ? go : null;
    }

    private static void Collect(GameObject go, in RectPlacement parent, GroupState groups, in ScreenMapping map, List<UiDrawItem> items)
    {
        if (!go.activeInHierarchy) return;
        groups = groups.With(go);
        RectPlacement here = parent.Enter(go);
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { enabled: true, IsDestroyed: false } g) continue;
            Color tint = groups.Tint(g.color);
            items.Add(g.Describe(map.CanvasToScreen(here.CanvasRect), tint, Graphic.PixelScale(map, here)));
        }
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject child = t.GetChild(i).gameObject;
            if (!IsOwnLayer(child)) Collect(child, here, groups, map, items);
        }
    }

    private static bool IsRaycastTarget(GameObject go)
    {
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { enabled: true, raycastTarget: true, IsDestroyed: false }) return true;
        return false;
    }

    /// <summary>A nested canvas is drawn and hit in its own turn, not as part of its parent's tree.</summary>
    private static bool IsOwnLayer(GameObject go) => go.GetComponent<Canvas>() is not null;

    // Insertion sort: the list is short, nearly always in order already, and this allocates nothing.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder
            ? a.sortingOrder < b.sortingOrder
            : a.gameObject.creationIndex < b.gameObject.creationIndex;
}
