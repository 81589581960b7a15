using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>How the world is seen on screen: the camera's mapping between screen pixels and world units.</summary>
public interface IView
{
    /// <summary>World point under a screen pixel (origin top-left, y down).</summary>
    Vector2 ScreenToWorld(Vector2 screen, Vector2 screenSize);

    /// <summary>Screen pixel of a world point.</summary>
    Vector2 WorldToScreen(Vector2 world, Vector2 screenSize);
}
