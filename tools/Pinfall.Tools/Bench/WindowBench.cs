using System.Globalization;

namespace Pinfall.Tools.Bench;

/// <summary>The figures of the game in its window: how soon its first frame shows, and what a frame of the bench scene costs.</summary>
public static class WindowBench
{
    /// <summary>The line the game prints once its first frame is on screen.</summary>
    public const string StartupLine = "startup ms:";

    /// <summary>The line of the game's frame benchmark with the cost of its step and draw submission.</summary>
    public const string FrameLine = "frame cpu ms p50:";

    /// <summary>
    /// The median, over <paramref name="runs"/> runs of one frame each, of the time from the start of the
    /// game's process to its first frame presented, as the game measures it. One unrecorded run goes first
    /// when there are several, so every recorded one finds the files in the disk cache.
    /// </summary>
    public static BenchFigure Startup(string name, DesktopLauncher game, int runs)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (runs > 1) StartupOnce(game);
        var times = new StepTimes();
        for (int i = 0; i < runs; i++) times.Add(StartupOnce(game));
        return BenchFigure.Of(name, times.Median(), "0", string.Create(CultureInfo.InvariantCulture,
            $"median of {times.Count} runs of {game.Game} --frames 1, from the process's start to its first frame presented"));
    }

    /// <summary>The p99 of the game's own share of a frame (step and draw submission) in the bench scene over <paramref name="frames"/> frames.</summary>
    public static BenchFigure FrameCpu(string name, DesktopLauncher game, int frames)
    {
        ArgumentNullException.ThrowIfNull(game);
        string output = Succeeded(game, ["--bench-frames", frames.ToString(CultureInfo.InvariantCulture)]);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string line = lines.FirstOrDefault(l => l.StartsWith(FrameLine, StringComparison.Ordinal))
            ?? throw new BenchException($"the game's benchmark printed no '{FrameLine}' line");
        int at = line.IndexOf("p99:", StringComparison.Ordinal);
        if (at < 0 || !double.TryParse(line[(at + 4)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double p99))
            throw new BenchException($"cannot read the p99 in '{line}'");
        return BenchFigure.Of(name, p99, "0.00", $"--bench-frames {frames} of the bench scene: {string.Join("; ", lines)}");
    }

    private static double StartupOnce(DesktopLauncher game)
    {
        string output = Succeeded(game, ["--frames", "1", "--report-startup"]);
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!line.StartsWith(StartupLine, StringComparison.Ordinal)) continue;
            if (double.TryParse(line[StartupLine.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) return ms;
            throw new BenchException($"cannot read the time in '{line}'");
        }
        throw new BenchException($"the game printed no '{StartupLine}' line");
    }

    private static string Succeeded(DesktopLauncher game, string[] args)
    {
        (int code, string output, string error) = game.Run(args);
        if (code == 0) return output;
        string said = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        throw new BenchException($"the game {string.Join(' ', args)} ended with exit code {code}{(said.Length > 0 ? ": " + said : "")}");
    }
}
