namespace Pinfall.Engine.Diagnostics;

/// <summary>
/// Where a world's diagnostics go: debug lines only when verbose, warnings always. Both are written
/// to one writer, standard error unless the host gives another, so standard output stays the game's own.
/// </summary>
public sealed class DiagnosticLog
{
    private readonly TextWriter? writer;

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
        if (Verbose) Writer.WriteLine(line);
    }

    /// <summary>Something the player should know about (a save kept aside, no sound); always written.</summary>
    public void Warning(string line) => Writer.WriteLine(line);
}
