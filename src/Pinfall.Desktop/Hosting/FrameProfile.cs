using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pinfall.Desktop.Hosting;

/// <summary>
/// Where a benchmark frame's time goes. The host and the renderer mark the end of each phase, and the
/// time since the previous mark is charged to that phase; a phase that comes back within a frame (the
/// shapes between two pools) adds up. Marks outside a frame (a screenshot's render) are not counted.
/// The first frames load the scene and compile the code each path runs; they are run but not counted.
/// </summary>
public sealed class FrameProfile
{
    /// <summary>Frames run before the counted ones: the scene's load and each code path's first run.</summary>
    public const int WarmupFrames = 10;

    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    private readonly FrameStats[] phases;
    private readonly double[] current = new double[Phases.Length];
    private readonly FrameStats cpu;
    private readonly FrameStats withFlush;
    private readonly FrameStats everyCpu;
    private readonly int measured;
    private readonly Func<long> clock;
    private int ended;
    private long mark;
    private bool inFrame;

    /// <param name="frames">How many frames are counted, after <see cref="WarmupFrames"/>.</param>
    /// <param name="clock">Stopwatch timestamps; the stopwatch's own when null.</param>
    public FrameProfile(int frames, Func<long>? clock = null)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        measured = Math.Max(frames, 0);
        everyCpu = new FrameStats(measured + WarmupFrames);
        phases = new FrameStats[Phases.Length];
        for (int i = 0; i < phases.Length; i++) phases[i] = new FrameStats(frames);
        cpu = new FrameStats(frames);
        withFlush = new FrameStats(frames);
    }

    /// <summary>Frames the run takes, warm-up included.</summary>
    public int TotalFrames => measured + WarmupFrames;

    /// <summary>The step and the draw submission: the frame without the GL's own work (<see cref="FramePhase.GlWait"/> and <see cref="FramePhase.Flush"/>).</summary>
    public FrameStats Cpu => cpu;

    /// <summary>The whole frame, the GL's work included.</summary>
    public FrameStats WithFlush => withFlush;

    public FrameStats Of(FramePhase phase) => phases[(int)phase];

    public void BeginFrame()
    {
        Array.Clear(current);
        inFrame = true;
        mark = clock();
    }

    /// <summary>Ends <paramref name="phase"/> now: the time since the last mark is its.</summary>
    public void Lap(FramePhase phase)
    {
        if (!inFrame) return;
        long now = clock();
        current[(int)phase] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
    }

    /// <summary>Ends the frame, charging the time since the last mark to <paramref name="last"/>.</summary>
    public void EndFrame(FramePhase last)
    {
        Lap(last);
        inFrame = false;
        double sum = 0;
        foreach (double ms in current) sum += ms;
        double own = sum - current[(int)FramePhase.Flush] - current[(int)FramePhase.GlWait];
        everyCpu.Add(own);
        if (ended++ < WarmupFrames) return;
        for (int i = 0; i < Phases.Length; i++) phases[i].Add(current[i]);
        cpu.Add(own);
        withFlush.Add(sum);
    }

    /// <summary>The benchmark's report: the game's share of the frame, the whole frame with the GL's work, then each phase.</summary>
    public IEnumerable<string> Summary()
    {
        yield return cpu.Summary();
        yield return withFlush.Summary("frame with flush ms");
        var line = new StringBuilder("phase ms p50/p99:");
        foreach (FramePhase phase in Phases)
        {
            FrameStats s = Of(phase);
            line.Append(CultureInfo.InvariantCulture, $" {Name(phase)} {s.Percentile(50):0.000}/{s.Percentile(99):0.000}");
            if (phase != Phases[^1]) line.Append(',');
        }
        yield return line.ToString();
        yield return string.Create(CultureInfo.InvariantCulture,
            $"{cpu.Count} frames counted after {Math.Min(ended, WarmupFrames)} warm-up frames; with those, frame cpu ms p99: {everyCpu.Percentile(99):0.000}");
    }

    private static string Name(FramePhase phase) => phase switch
    {
        FramePhase.FluidBlobs => "fluid-blobs",
        FramePhase.FluidSurface => "fluid-surface",
        FramePhase.GlWait => "gl-wait",
        _ => phase.ToString().ToLowerInvariant(),
    };
}
