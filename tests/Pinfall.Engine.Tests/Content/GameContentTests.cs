/*
 * Loads the real loading screen and checks that its nested progress bar works once placed there.
 * The test finds objects by their path under the screen, so renaming Bar, Fill or Caption in the
 * template breaks it.
 */
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;

namespace Pinfall.Engine.Tests.Content;

/// <summary>The game's own templates in content/ load and hold together.</summary>
public sealed class GameContentTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_loading_screen_nests_the_progress_bar_and_its_slider_drives_its_own_fill()
    {
        GameObject screen = host.Load("Templates/UI/LoadingScreen");
        host.RunFrame();
        Slider bar = screen.transform.Find("Bar")!.gameObject.GetComponent<Slider>()!;
        Transform fill = screen.transform.Find("Bar/Fill")!;

        // The slider's reference must lead to the Fill in this screen, not merely to some fill.
        Assert.Same(fill.gameObject.GetComponent<RectTransform>(), bar.fillRect);
        Assert.NotNull(screen.transform.Find("Bar/Caption"));
        Assert.Equal(new Mathematics.Color(1f, 0x8A / 255f, 0x3D / 255f), fill.gameObject.GetComponent<Image>()!.color);

        bar.value = 0.5f;
        Assert.Equal(0.5f, bar.fillRect!.anchorMax.X, 4);
        UiRect barRect = screen.transform.Find("Bar")!.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        Assert.Equal(380f, bar.fillRect.GetCanvasRect().width, 1);
        // The left edges agree, so the fill grows rightwards from the bar's start.
        Assert.Equal(barRect.x, bar.fillRect.GetCanvasRect().x, 1);
    }
}
