using System.Numerics;
using Pinfall.Desktop.Layout;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Game.Flow;
using Pinfall.Game.Pins;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Layout;

/// <summary>
/// The window's pointer, through <see cref="PointerTracker"/>, on the real game: level 2 in a 1920×1080
/// window, whose 607×1080 game area sits between wide bars.
/// </summary>
[Collection(MainSceneCollection.Name)]
public sealed class EdgeDragTests : IDisposable
{
    private readonly Letterbox box = Letterbox.Fit(new Vector2(1920, 1080), Vector2.One);
    private readonly PointerTracker tracker = new();
    private readonly GameHost host = new(new WorldOptions { Store = new InMemoryKeyValueStore(), Content = GameContent.Library() });

    public EdgeDragTests()
    {
        host.World.Input.ScreenSize = box.AreaSize;
        GameStart.LoadScene(host.World, "Scenes/Main", startLevel: 2);
        LevelManager controller = host.World.FindObjectOfType<LevelManager>()!;
        Assert.True(host.RunUntil(() => controller.loading!.isLoaded, 10), "the loading bar never filled");
        host.RunSeconds(1.0);
        Level = controller.transform.GetChild(1);
    }

    private Transform Level { get; }

    public void Dispose() => host.Dispose();

    /// <summary>One window frame: the button state and the pointer's window position, then the game's step.</summary>
    private void Frame(bool down, Vector2 window)
    {
        tracker.Feed(host.World.Input, down, window, box);
        host.RunFrame();
    }

    private Vector2 WindowOf(Vector2 world) => host.WorldToScreen(world) + new Vector2(box.AreaX, box.AreaY);

    [Fact]
    public void Level_2s_left_pin_dragged_past_the_game_areas_left_edge_follows_and_comes_out()
    {
        Transform ring = Level.Find("Shelf/LockDrag")!;
        Pin pin = ring.gameObject.GetComponent<Pin>()!;
        PinCheck check = Level.Find("Shelf/LockCheck")!.gameObject.GetComponent<PinCheck>()!;
        Vector2 start = WindowOf(ring.position);
        // 60 pixels into the left bar, level with the ring.
        Vector2 end = new(box.AreaX - 60, start.Y);
        float visibleLeft = host.World.View.ScreenToWorld(Vector2.Zero, box.AreaSize).X;

        Frame(true, start);
        // Held long enough that letting go would be no tap: only the pull can free it.
        for (int i = 0; i < 40; i++) Frame(true, start);
        for (int i = 1; i <= 12; i++) Frame(true, Vector2.Lerp(start, end, i / 12f));
        Frame(true, end);

        Assert.True(ring.position.X < visibleLeft, $"the ring stopped at {ring.position.X}, the visible world ends at {visibleLeft}");
        Assert.True(pin.isPinOut);
        float headBefore = check.transform.position.X;
        Frame(false, end);

        Assert.False(tracker.Held);
        Assert.False(ring.gameObject.activeSelf);
        Assert.True(check.isMove);
        host.RunSeconds(0.3);
        Assert.True(check.transform.position.X < headBefore - 0.5f, $"the head is still at {check.transform.position.X}");
    }
}
