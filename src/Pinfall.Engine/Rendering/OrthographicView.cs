using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// An orthographic view: a world centre and the world height the screen shows; the width follows
/// from the screen's shape.
/// </summary>
public readonly record struct OrthographicView(Vector2 Center, float Height) : IView
{
    /// <summary>The game's default framing: a portrait world 10 units high around the origin.</summary>
    public static readonly OrthographicView Default = new(Vector2.Zero, 10f);

    public Vector2 ScreenToWorld(Vector2 screen, Vector2 screenSize)
    {
        float unitsPerPixel = Height / screenSize.Y;
        return new Vector2(
            Center.X + (screen.X - screenSize.X * 0.5f) * unitsPerPixel,
            Center.Y - (screen.Y - screenSize.Y * 0.5f) * unitsPerPixel);
    }

    public Vector2 WorldToScreen(Vector2 world, Vector2 screenSize)
    {
        float pixelsPerUnit = screenSize.Y / Height;
        return new Vector2(
            screenSize.X * 0.5f + (world.X - Center.X) * pixelsPerUnit,
            screenSize.Y * 0.5f - (world.Y - Center.Y) * pixelsPerUnit);
    }
}
