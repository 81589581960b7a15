/*
 * Checks how cameras map screen pixels to world units, and which camera decides the world's view.
 * Each test gets its own ArtScene, sets the screen size or cameras, and compares the camera, the
 * world's view, the pointer and the host against positions worked out by hand. Some results are
 * read straight after a change and others after a frame, so where RunFrame stands is part of what
 * is tested.
 */
using System.Numerics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly ArtScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(1080f, 1920f)] // the phone-shaped window
    [InlineData(1920f, 1080f)] // a landscape monitor shows more world sideways, never less height
    public void Maps_screen_pixels_to_world_units_around_its_position(float width, float height)
    {
        scene.World.Input.ScreenSize = new Vector2(width, height);
        Camera camera = scene.Create("Camera", new Vector2(1f, 2f)).AddComponent<Camera>();
        // The default view is 10 units high, so half the height is 5 and half the width follows
        // the aspect ratio: 5 * 1080 / 1920 = 2.8125 for the upright window, about 8.89 for the
        // landscape one.
        float halfWidth = 5f * width / height;

        Approx.Equal(new Vector2(1f, 2f), camera.ScreenToWorldPoint(new Vector2(width / 2f, height / 2f)));
        // Pixel y grows downwards while world y grows upwards, so pixel (0, 0) is the top left
        // corner: y = 2 + 5 = 7 here, and 2 - 5 = -3 at the bottom.
        Approx.Equal(new Vector2(1f - halfWidth, 7f), camera.ScreenToWorldPoint(Vector2.Zero));
        Approx.Equal(new Vector2(1f + halfWidth, -3f), camera.ScreenToWorldPoint(new Vector2(width, height)));
        // The result is in pixels, hundreds of times larger than the world units above, so
        // rounding needs the wider tolerance.
        Approx.Equal(new Vector2(width, 0f), camera.WorldToScreenPoint(new Vector2(1f + halfWidth, 7f)), 0.05f);

        // The pointer and the host's helpers go through the same mapping.
        scene.World.Input.MovePointer(Vector2.Zero);
        scene.Host.RunFrame();
        Approx.Equal(new Vector2(1f - halfWidth, 7f), scene.World.Input.PointerWorld);
        Approx.Equal(new Vector2(width / 2f, height / 2f), scene.Host.WorldToScreen(new Vector2(1f, 2f)), 0.05f);
    }

    [Fact]
    public void The_view_follows_the_camera_and_falls_back_to_the_default_when_it_goes()
    {
        scene.World.Input.ScreenSize = new Vector2(1080f, 1920f);
        GameObject go = scene.Create("Camera");
        Camera camera = go.AddComponent<Camera>();
        camera.orthographicHeight = 20f;

        go.transform.position = new Vector2(3f, 0f);
        Approx.Equal(new Vector2(3f, 0f), scene.World.View.ScreenToWorld(new Vector2(540f, 960f), scene.World.Input.ScreenSize));
        // A height of 20 puts the top edge 10 above the camera's y of 0, and x stays 3 because
        // pixel 540 is the middle column.
        Approx.Equal(new Vector2(3f, 10f), scene.World.View.ScreenToWorld(new Vector2(540f, 0f), scene.World.Input.ScreenSize));

        go.SetActive(false);
        // No frame runs between hiding the camera and this check, so the view must fall back at
        // once.
        Assert.Equal(OrthographicView.Default, scene.World.View);
        go.SetActive(true);
        Assert.Same(camera, Camera.main);
        DestroyAndRunFrame(go);
        Assert.Null(scene.Render.MainCamera);
        Assert.Equal(OrthographicView.Default, scene.World.View);
    }

    [Fact]
    public void The_main_camera_is_the_one_marked_main_else_the_first_enabled()
    {
        Camera first = scene.Create("First", new Vector2(-4f, 0f)).AddComponent<Camera>();
        Camera second = scene.Create("Second", new Vector2(4f, 0f)).AddComponent<Camera>();
        // Neither camera is marked main, so the earlier one wins.
        Assert.Same(first, scene.Render.MainCamera);

        second.isMain = true;
        scene.Host.RunFrame();
        Assert.Same(second, scene.Render.MainCamera);
        Approx.Equal(new Vector2(4f, 0f), scene.World.View.ScreenToWorld(scene.World.Input.ScreenSize / 2f, scene.World.Input.ScreenSize));

        second.isMain = false;
        // With no mark left and the first camera off, the second wins again, this time as the
        // first enabled one.
        first.enabled = false;
        scene.Host.RunFrame();
        Assert.Same(second, scene.Render.MainCamera);
        Assert.Equal(second.backgroundColor, scene.Drawn.BackgroundColor);
    }

    private void DestroyAndRunFrame(GameObject go)
    {
        // Destroy only takes effect at the end of a frame, so a frame must run before the camera
        // counts as gone.
        EngineObject.Destroy(go);
        scene.Host.RunFrame();
        Assert.True(go.IsDestroyed);
    }
}
