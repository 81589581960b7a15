namespace Pinfall.Desktop.Launch;

/// <summary>The outcome of reading the command line: options to run with, or an exit code (help shown, or an error).</summary>
public sealed record LaunchParse(LaunchOptions? Options, int ExitCode)
{
    /// <summary>Exit code of a wrong command line.</summary>
    public const int UsageError = 2;

    /// <summary>Whether the program should start the game rather than exit.</summary>
    public bool ShouldRun => Options is not null;

    public static LaunchParse Run(LaunchOptions options) => new(options, 0);

    public static LaunchParse Exit(int code) => new(null, code);
}
