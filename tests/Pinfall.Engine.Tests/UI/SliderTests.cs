/*
 * Checks that a slider keeps its value within its range, sizes its fill to match and reports
 * changes. Most tests build a live bar with AddBar and add a listener only after the setup, so the
 * heard list holds just the changes under test. The fill is read through its anchorMax.X, which
 * the slider sets to the value's fraction of the range. One test loads a slider from a template,
 * and another drives it with the pointer.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using static Pinfall.Engine.Tests.UI.UiScene;

namespace Pinfall.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A bar as the loading screen has it: a track image, the slider, and a fill inside the track.</summary>
    private static Slider AddBar(GameObject parent, out RectTransform fill)
    {
        GameObject bar = AddBox(parent, "bar", Vector2.Zero, new(800, 60)).gameObject;
        bar.AddComponent<Image>();
        var slider = bar.AddComponent<Slider>();
        // Anchored to the left edge over the full height with no size of its own, so its width
        // comes only from the anchorMax.X the slider writes.
        fill = AddRect(bar, "fill", Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>();
        slider.fillRect = fill;
        return slider;
    }

    [Theory]
    [InlineData(0, 1, 0.4, 0.4, 0.4)]
    [InlineData(0, 1, 1.5, 1, 1)]
    [InlineData(0, 1, -2, 0, 0)]
    [InlineData(10, 20, 15, 15, 0.5)]
    [InlineData(10, 20, 25, 20, 1)]
    [InlineData(10, 20, 0, 10, 0)]
    public void The_value_stays_in_range_and_the_fill_follows_it(float min, float max, float set, float expected, float fillX)
    {
        Slider slider = AddBar(NewCanvas().gameObject, out RectTransform fill);
        // The maximum goes first: from the starting range of 0 to 1, a minimum of 10 would for a
        // moment lie above the maximum.
        slider.maxValue = max;
        slider.minValue = min;
        var heard = new List<float>();
        // Added after the range is set, so the move of the value from 0 up to a minimum of 10 is
        // not heard.
        slider.onValueChanged.AddListener(heard.Add);

        slider.value = set;
        slider.value = set; // no change, no second call

        Assert.Equal(expected, slider.value, 5);
        // The fraction counts from the minimum: 15 in 10 to 20 gives (15 - 10) / 10 = 0.5.
        Assert.Equal(fillX, fill.anchorMax.X, 5);
        Assert.Equal(1f, fill.anchorMax.Y);
        Assert.Equal(expected == min ? [] : new[] { expected }, heard); // the range put it at min already
        // Ties the anchor to what is seen: at 0.4 the fill is 320 of the track's 800 pixels.
        Assert.Equal(slider.GetComponent<RectTransform>()!.GetScreenRect().width * fillX, fill.GetScreenRect().width, 3);
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in()
    {
        Slider slider = AddBar(NewCanvas().gameObject, out RectTransform fill);
        // Must come before the value, since a live slider would hold 80 at its starting maximum of
        // 1.
        slider.maxValue = 100;
        slider.value = 80;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        slider.maxValue = 50;

        Assert.Equal(50, slider.value);
        Assert.Equal(1, fill.anchorMax.X);
        // The clamp made by the range counts as a change, so listeners hear the new value once.
        Assert.Equal(new[] { 50f }, heard);
    }

    [Fact]
    public void A_template_may_give_the_value_before_the_range()
    {
        Template loading = Template.FromCode("Scenes/Loading", root =>
        {
            root.AddComponent<Canvas>();
            GameObject bar = root.CreateChild("bar");
            bar.AddComponent<RectTransform>().sizeDelta = new Vector2(800, 60);
            var slider = bar.AddComponent<Slider>();
            RectTransform fill = bar.CreateChild("fill").AddComponent<RectTransform>();
            fill.anchorMin = Vector2.Zero;
            fill.anchorMax = new Vector2(0, 1);
            // Above the starting maximum of 1, so the value must be kept as given until the range
            // is known; holding it at once would leave 1 after loading.
            slider.value = 30;
            slider.maxValue = 40;
            slider.fillRect = fill;
        });

        GameObject screen = host.Load(loading);
        Slider loaded = screen.GetComponentInChildren<Slider>()!;

        Assert.Equal(30, loaded.value);
        // 30 / 40, so the fill was placed with the final range.
        Assert.Equal(0.75f, loaded.fillRect!.anchorMax.X);
    }

    [Fact]
    public void A_display_only_bar_ignores_the_pointer_and_an_interactable_one_follows_a_drag()
    {
        Slider slider = AddBar(NewCanvas().gameObject, out _);
        UiRect track = slider.GetComponent<RectTransform>()!.GetScreenRect();
        // Turns a fraction of the track into a screen point at mid-height. The track runs from x
        // 140 to 940, so 0.75 is x 740.
        Vector2 At(float fraction) => new(track.xMin + track.width * fraction, track.center.Y);

        slider.interactable = false;
        host.PressScreen(At(0.75f));
        host.DragToScreen(At(0.9f));
        host.ReleaseScreen(At(0.9f));
        Assert.Equal(0f, slider.value);

        slider.interactable = true;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        // A press already jumps the value to the pointer, before any drag.
        host.PressScreen(At(0.75f));
        Assert.Equal(0.75f, slider.value, 4);
        host.DragToScreen(At(0.25f));
        Assert.Equal(0.25f, slider.value, 4);
        host.DragToScreen(new Vector2(0, track.center.Y)); // past the end: held at the minimum
        host.ReleaseScreen(new Vector2(0, track.center.Y));
        host.DragToScreen(At(0.5f)); // released: moving no longer drags
        Assert.Equal(0f, slider.value);
        // One call each for 0.75, 0.25 and 0. The release and the later drag change nothing and
        // add none.
        Assert.Equal(3, heard.Count);
    }
}
