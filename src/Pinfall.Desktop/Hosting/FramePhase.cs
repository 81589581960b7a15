namespace Pinfall.Desktop.Hosting;

/// <summary>The stages of a window frame the benchmark times apart, in the order a frame runs them.</summary>
public enum FramePhase
{
    /// <summary>Input and the world's step (physics, behaviours, the draw list).</summary>
    Step,

    /// <summary>The world's shapes and particles, everything but the liquids.</summary>
    Shapes,

    /// <summary>Summing the liquids' blobs into their field.</summary>
    FluidBlobs,

    /// <summary>
    /// Waiting for the GL to finish summing the fields before their surfaces are drawn from them: a
    /// software GL's rasterizing, which the first surface pass would otherwise sit out. Timed apart,
    /// like <see cref="Flush"/>, and not part of the game's share of the frame.
    /// </summary>
    GlWait,

    /// <summary>The threshold pass that draws each field back as a liquid.</summary>
    FluidSurface,

    Ui,

    /// <summary>Copying the finished frame into the window's game area.</summary>
    Present,

    /// <summary>EndDrawing: the GL work still queued and the buffer swap.</summary>
    Flush,
}
