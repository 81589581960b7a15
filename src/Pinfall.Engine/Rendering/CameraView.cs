using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>A camera's mapping, read live, so the world's view follows the camera as it moves.</summary>
internal sealed class CameraView : IView
{
    private readonly Camera camera;

    public CameraView(Camera camera) => this.camera = camera;

    public Camera Camera => camera;

    public OrthographicView Snapshot => new(camera.transform.position, MathF.Max(camera.orthographicHeight, 1e-4f));

    public Vector2 ScreenToWorld(Vector2 screen, Vector2 screenSize) => Snapshot.ScreenToWorld(screen, screenSize);

    public Vector2 WorldToScreen(Vector2 world, Vector2 screenSize) => Snapshot.WorldToScreen(world, screenSize);
}
