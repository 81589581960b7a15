using Pinfall.Desktop.Hosting;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Storage;

namespace Pinfall.Desktop.Launch;

/// <summary>
/// The program from its command line to its exit code: the options are read (a wrong one is one line and
/// exit code 2), the data folder is made, and the game (or the <c>--stress-store</c> automation) runs
/// with every error nothing else caught turned into a crash report and exit code
/// <see cref="CrashReport.ExitCode"/>.
/// </summary>
public static class GameProgram
{
    /// <param name="environment">Reads an environment variable; the process's own unless a test gives another.</param>
    /// <param name="openSave">Opens the save for writing; the real one unless a test gives another.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        Func<string, string?>? environment = null, Func<string, DiagnosticLog, IKeyValueStore>? openSave = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        LaunchParse launch = LaunchParser.Parse(args, output, error, environment);
        if (launch.Options is not LaunchOptions options) return launch.ExitCode;

        var diagnostics = new DiagnosticLog(error, options.Verbose);
        string dataDirectory = DataFolder.Prepare(options.DataDirectory);
        var crash = new CrashReport(dataDirectory, diagnostics, error);
        using IDisposable watch = crash.WatchEveryThread();
        try
        {
            return options.StressStoreRounds is int rounds
                ? StoreStress.Run(options, rounds, dataDirectory, output, diagnostics, openSave)
                : DesktopHost.Run(options, dataDirectory, output, error, diagnostics, crash);
        }
        catch (Exception e)
        {
            crash.Report(e);
            return CrashReport.ExitCode;
        }
    }
}
