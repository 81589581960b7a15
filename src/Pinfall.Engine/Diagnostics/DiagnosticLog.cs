namespace Pinfall.Engine.Diagnostics;

/// <summary>
/// Where a world's diagnostics go: debug lines only when verbose, warnings always. Both are written
/// to one writer, standard error unless the host gives another, so standard output stays the game's own.
/// The last <see cref="RecentCapacity"/> lines, debug lines included even when they are not written,
/// are kept for a crash report.
/// </summary>
public sealed class DiagnosticLog
{
    /// <summary>How many of the latest lines <see cref="Recent"/> hands back.</summary>
    public const int RecentCapacity = 20;

    private readonly TextWriter? writer;
    private readonly Lock gate = new();
    private readonly string[] recent = new string[RecentCapacity];
    private int recentCount;
    private int recentNext;

    /// <summary>A log that writes to <paramref name="writer"/>.</summary>
    public DiagnosticLog(TextWriter writer, bool verbose = false)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
        Verbose = verbose;
    }

    private DiagnosticLog(bool verbose) => Verbose = verbose;

    /// <summary>A log on standard error as it is when a line is written (a redirected <see cref="Console.Error"/> is followed).</summary>
    public static DiagnosticLog StandardError(bool verbose = false) => new(verbose);

    /// <summary>Whether debug lines are written.</summary>
    public bool Verbose { get; }

    private TextWriter Writer => writer ?? Console.Error;

    /// <summary>A line for whoever follows the game closely (<c>--verbose</c>); dropped otherwise.</summary>
    public void Debug(string line)
    {
        Remember(line);
        if (Verbose) Writer.WriteLine(line);
    }

    /// <summary>Something the player should know about (a save kept aside, no sound); always written.</summary>
    public void Warning(string line)
    {
        Remember(line);
        Writer.WriteLine(line);
    }

    /// <summary>The latest lines of either kind, oldest first, at most <see cref="RecentCapacity"/>.</summary>
    public IReadOnlyList<string> Recent()
    {
        lock (gate)
        {
            var lines = new string[recentCount];
            int first = (recentNext - recentCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < recentCount; i++) lines[i] = recent[(first + i) % RecentCapacity];
            return lines;
        }
    }

    private void Remember(string line)
    {
        lock (gate)
        {
            recent[recentNext] = line ?? "";
            recentNext = (recentNext + 1) % RecentCapacity;
            if (recentCount < RecentCapacity) recentCount++;
        }
    }
}
