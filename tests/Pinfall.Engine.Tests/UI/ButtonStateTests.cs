/*
 * Checks how a disabled button is drawn, when Button.Click goes through, and which element
 * Frontmost picks. The tests build small scenes with the UiScene helpers and ask the UI system or
 * the button directly, without running a frame in between. Drawn colours are matched to their
 * elements through the Source of the draw item.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using static Pinfall.Engine.Tests.UI.UiScene;

namespace Pinfall.Engine.Tests.UI;

/// <summary>A button that cannot act now, clicks without the pointer, and the frontmost of a kind of element.</summary>
public sealed class ButtonStateTests : IDisposable
{
    private readonly GameHost host = new();
    /// <summary>
    /// CollectDrawItems replaces the contents. If it appended, a second collection would leave two
    /// items for one source and Single would throw.
    /// </summary>
    private readonly List<UiDrawItem> items = new();

    public void Dispose() => host.Dispose();

    private UiSystem Ui => host.World.GetSystem<UiSystem>()!;

    /// <summary>
    /// Empty, so Frontmost is tried on a plain Behaviour that draws nothing itself.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void A_disabled_button_draws_itself_and_its_caption_grey_and_faded_and_comes_back_when_enabled()
    {
        Canvas canvas = NewCanvas();
        Button button = AddButton(canvas.gameObject, "Skip", Vector2.Zero, new Vector2(200, 100));
        Image face = button.gameObject.GetComponent<Image>()!;
        face.color = new Color(0.56f, 0.36f, 1f, 1f);
        Text caption = AddStretch(button.gameObject, "Caption").gameObject.AddComponent<Text>();
        Image beside = AddButton(canvas.gameObject, "Other", new Vector2(300, 0), new Vector2(200, 100)).gameObject.GetComponent<Image>()!;
        beside.color = face.color;

        button.interactable = false;
        Ui.CollectDrawItems(items);
        Color drawnFace = items.Single(i => i.Source == face).Color;
        Assert.Equal(Button.DisabledLook(face.color), drawnFace);
        Assert.True(drawnFace.a < face.color.a);
        // Red and blue of the face differ by 0.44, so the drawn pair must differ by less than
        // 0.22.
        Assert.True(MathF.Abs(drawnFace.r - drawnFace.b) < MathF.Abs(face.color.r - face.color.b) / 2, "the colour goes mostly grey");
        Assert.Equal(Button.DisabledLook(caption.color), items.Single(i => i.Source == caption).Color);
        Assert.Equal(beside.color, items.Single(i => i.Source == beside).Color);
        // The grey look is worked out for drawing and leaves face.color as it was, which is why
        // enabling the button brings the old colour back.
        Assert.Equal(drawnFace, face.effectiveColor);

        button.interactable = true;
        Ui.CollectDrawItems(items);
        Assert.Equal(face.color, items.Single(i => i.Source == face).Color);
    }

    [Fact]
    public void Click_without_the_pointer_clicks_only_an_interactable_button()
    {
        Canvas canvas = NewCanvas();
        var clicks = new List<string>();
        Button button = AddButton(canvas.gameObject, "Close", Vector2.Zero, new Vector2(100, 100), clicks);
        Assert.True(button.Click());
        button.interactable = false;
        Assert.False(button.Click());
        button.interactable = true;
        // The button's own flag is true again here; the group on its object is what blocks this
        // click, so the list keeps its single entry.
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Assert.False(button.Click());
        Assert.Equal(["Close"], clicks);
    }

    [Fact]
    public void Frontmost_finds_the_shown_element_drawn_last_across_canvases()
    {
        Canvas back = NewCanvas("back", sortingOrder: 0);
        Canvas front = NewCanvas("front", sortingOrder: 3);
        GameObject popup = AddStretch(back.gameObject, "Popup").gameObject;
        // Both markers have the same parent, place and size, so sibling order alone decides: the
        // second is drawn later and lies in front.
        Marker first = AddBox(popup, "First", Vector2.Zero, Vector2.One).gameObject.AddComponent<Marker>();
        Marker second = AddBox(popup, "Second", Vector2.Zero, Vector2.One).gameObject.AddComponent<Marker>();
        GameObject top = AddStretch(front.gameObject, "Top").gameObject;
        Marker onTop = AddBox(top, "OnTop", Vector2.Zero, Vector2.One).gameObject.AddComponent<Marker>();

        Assert.Same(onTop, Ui.Frontmost<Marker>());
        // Three ways of dropping out follow: a hidden ancestor, a disabled component and a hidden
        // popup. The answer falls back from onTop to second to first, and to null when no marker
        // is left.
        top.SetActive(false);
        Assert.Same(second, Ui.Frontmost<Marker>());
        second.enabled = false;
        Assert.Same(first, Ui.Frontmost<Marker>());
        popup.SetActive(false);
        Assert.Null(Ui.Frontmost<Marker>());
    }
}
