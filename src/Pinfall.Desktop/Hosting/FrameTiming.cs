namespace Pinfall.Desktop.Hosting;

/// <summary>The step given to the world for one window frame.</summary>
public static class FrameTiming
{
    /// <summary>Longest step a frame may take: after a stall (a dragged window, a breakpoint) the game slows down instead of jumping.</summary>
    public const double MaxStep = 0.1;

    /// <summary>The step of every benchmark frame: a 60 Hz display's.</summary>
    public const double BenchStep = 1.0 / 60.0;

    /// <summary>The real frame time kept within 0..<see cref="MaxStep"/>; a broken reading counts as no time.</summary>
    public static double Step(double frameSeconds)
        => double.IsFinite(frameSeconds) ? Math.Clamp(frameSeconds, 0.0, MaxStep) : 0.0;
}
