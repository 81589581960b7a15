using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Desktop.Rendering;

/// <summary>
/// Follows the leading run of plain shape items of the world's draw list (the background, a level's
/// walls) from frame to frame, and says how many of them have stayed exactly as they were for a few
/// frames: those can be drawn once and the picture reused. The run ends at the first item that is not
/// shapes (a liquid, particles), as those change every frame.
/// </summary>
public sealed class SteadyShapes
{
    /// <summary>Frames an item must stay the same before it counts, so one that changes every other frame never does.</summary>
    public const int SteadyFrames = 3;

    // This frame's record and last frame's, swapped each frame: an item that changed size would
    // otherwise overwrite shapes the following items are still compared with.
    private List<Entry> entries = new();
    private List<Entry> previous = new();
    private DrawShape[] shapes = new DrawShape[256];
    private DrawShape[] previousShapes = new DrawShape[256];
    private Matrix3x2 view;
    private Color background;

    /// <summary>
    /// Records this frame's leading shape items and returns how many of them, from the first, have been
    /// unchanged for <see cref="SteadyFrames"/> frames, seen through the same <paramref name="worldToPixels"/>
    /// over the same <paramref name="backgroundColor"/>.
    /// </summary>
    public int Update(DrawList list, in Matrix3x2 worldToPixels, Color backgroundColor)
    {
        bool sameView = worldToPixels == view && backgroundColor == background;
        view = worldToPixels;
        background = backgroundColor;
        (entries, previous) = (previous, entries);
        (shapes, previousShapes) = (previousShapes, shapes);
        entries.Clear();

        int steady = 0, used = 0;
        bool unbroken = true;
        ReadOnlySpan<DrawItem> items = list.WorldItems;
        for (int i = 0; i < items.Length && items[i].Kind == DrawItemKind.Shapes; i++)
        {
            ReadOnlySpan<DrawShape> drawn = list.ShapesOf(items[i]);
            if (used + drawn.Length > shapes.Length) Array.Resize(ref shapes, Math.Max(shapes.Length * 2, used + drawn.Length));
            drawn.CopyTo(shapes.AsSpan(used));

            int age = 0;
            if (sameView && i < previous.Count)
            {
                Entry old = previous[i];
                if (old.Transform == items[i].Transform && drawn.SequenceEqual(previousShapes.AsSpan(old.Start, old.Count)))
                    age = Math.Min(old.Age + 1, SteadyFrames);
            }
            entries.Add(new Entry(items[i].Transform, used, drawn.Length, age));
            used += drawn.Length;

            if (unbroken && age >= SteadyFrames) steady++;
            else unbroken = false;
        }
        return steady;
    }

    private readonly record struct Entry(Matrix3x2 Transform, int Start, int Count, int Age);
}
