using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// The orthographic camera: its object's position is the centre of the view and
/// <see cref="orthographicHeight"/> world units fill the screen's height. While it is the main camera
/// (the first enabled one, or the first marked <see cref="isMain"/>) the world's view is this camera's;
/// when the last camera goes, the default framing comes back.
/// </summary>
public sealed class Camera : Behaviour
{
    [NotCopied] private CameraView? view;

    /// <summary>World units the screen height shows.</summary>
    public float orthographicHeight = 10f;

    /// <summary>The colour the screen is cleared to.</summary>
    public Color backgroundColor = new(0.12f, 0.14f, 0.2f);

    /// <summary>Takes the main role even when other cameras were enabled first.</summary>
    public bool isMain;

    /// <summary>The main camera of the world running on this thread, or null.</summary>
    public static Camera? main => GameWorld.Current?.GetSystem<RenderSystem>()?.MainCamera;

    /// <summary>Half of <see cref="orthographicHeight"/>.</summary>
    public float orthographicSize
    {
        get => orthographicHeight * 0.5f;
        set => orthographicHeight = value * 2f;
    }

    /// <summary>Screen width over height.</summary>
    public float aspect
    {
        get
        {
            Vector2 size = gameObject.World.Input.ScreenSize;
            return size.Y > 0f ? size.X / size.Y : 1f;
        }
    }

    /// <summary>World units the screen width shows.</summary>
    public float orthographicWidth => orthographicHeight * aspect;

    /// <summary>This camera's mapping between screen pixels and world units, following it as it moves.</summary>
    public IView View => view ??= new CameraView(this);

    /// <summary>The world point under a screen pixel (origin top-left, y down).</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen) => View.ScreenToWorld(screen, gameObject.World.Input.ScreenSize);

    /// <summary>The screen pixel of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector2 world) => View.WorldToScreen(world, gameObject.World.Input.ScreenSize);

    protected internal override void OnEnable() => RenderSystem.Of(this)?.AddCamera(this);

    protected internal override void OnDisable() => RenderSystem.Of(this)?.RemoveCamera(this);
}
