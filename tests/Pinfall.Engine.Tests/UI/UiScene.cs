using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;

namespace Pinfall.Engine.Tests.UI;

/// <summary>Builds small UI trees the way the game's menus are put together.</summary>
internal static class UiScene
{
    public static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform AddRect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>An element anchored at the parent's centre, at an offset from it.</summary>
    public static RectTransform AddBox(GameObject parent, string name, Vector2 offset, Vector2 size)
        => AddRect(parent, name, new(0.5f), new(0.5f), new(0.5f), offset, size);

    /// <summary>An element covering its whole parent.</summary>
    public static RectTransform AddStretch(GameObject parent, string name)
        => AddRect(parent, name, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>A button as the menus have it: a background image that takes presses, and the button.</summary>
    public static Button AddButton(GameObject parent, string name, Vector2 offset, Vector2 size, List<string>? clicks = null)
    {
        GameObject go = AddBox(parent, name, offset, size).gameObject;
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        if (clicks is not null) button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public static Vector2 ScreenCentre(Component element) => element.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;
}
