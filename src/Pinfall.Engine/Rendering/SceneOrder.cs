using Pinfall.Engine.UI;

namespace Pinfall.Engine.Rendering;

/// <summary>Front-to-back questions about two objects of the scene, without walking all of it.</summary>
internal static class SceneOrder
{
    /// <summary>Depth-first order: an ancestor comes before its descendants, earlier siblings first.</summary>
    public static int CompareTree(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (ReferenceEquals(x, y)) return ReferenceEquals(x, a) ? -1 : 1;
        while (!ReferenceEquals(x.parent, y.parent))
        {
            x = x.parent!;
            y = y.parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    /// <summary>
    /// The order the UI draws in: canvases by sorting order (ties: the newer in front), then depth first
    /// inside one canvas. Objects outside any canvas come last.
    /// </summary>
    public static int CompareUi(GameObject a, GameObject b)
    {
        Canvas? ca = a.GetComponentInParent<Canvas>(), cb = b.GetComponentInParent<Canvas>();
        if (!ReferenceEquals(ca, cb))
        {
            if (ca is null) return 1;
            if (cb is null) return -1;
            if (ca.sortingOrder != cb.sortingOrder) return ca.sortingOrder.CompareTo(cb.sortingOrder);
            return ca.gameObject.creationIndex.CompareTo(cb.gameObject.creationIndex);
        }
        return CompareTree(a.transform, b.transform);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }
}
