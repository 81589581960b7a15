using System.Diagnostics;

namespace Pinfall.Tools.Bench;

/// <summary>
/// Runs the desktop game as a child process in a virtual X server of its own (<c>xvfb-run -a</c>), or on
/// the display this process has when there is no xvfb-run, and collects what it prints. The game is the
/// build of the same configuration as these tools, next to them in the repository.
/// </summary>
public sealed class DesktopLauncher
{
    /// <summary>The longest a run may take before it is stopped.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    private readonly string game;
    private readonly string? xvfbRun;

    private DesktopLauncher(string game, string? xvfbRun)
    {
        this.game = game;
        this.xvfbRun = xvfbRun;
    }

    /// <summary>The game's main assembly that is run.</summary>
    public string Game => game;

    /// <summary>
    /// A launcher for the game built under <paramref name="repository"/>, or null with the reason when
    /// there is no build or no display to run it on.
    /// </summary>
    public static DesktopLauncher? Find(string repository, out string? problem)
    {
        string game = BuildOutput(repository);
        if (!File.Exists(game))
        {
            problem = $"no desktop build at {game} (dotnet build -c {Configuration()} src/Pinfall.Desktop)";
            return null;
        }
        string? xvfb = OnPath("xvfb-run");
        if (xvfb is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "no xvfb-run and no display to open the game's window on";
            return null;
        }
        problem = null;
        return new DesktopLauncher(game, xvfb);
    }

    /// <summary>The desktop game's assembly of the configuration and framework these tools were built for.</summary>
    public static string BuildOutput(string repository)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        return Path.Combine(repository, "src", "Pinfall.Desktop", "bin", Configuration(), framework, "Pinfall.Desktop.dll");
    }

    /// <summary>The build configuration of these tools (the name of the folder above their framework's).</summary>
    public static string Configuration()
        => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Release";

    /// <summary>
    /// Runs the game with <paramref name="args"/> and a data folder of its own that is removed afterwards;
    /// its exit code, standard output and standard error.
    /// </summary>
    public (int ExitCode, string Output, string Error) Run(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string data = Path.Combine(Path.GetTempPath(), "pinfall-bench-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string apphost = Path.ChangeExtension(game, null);
        if (xvfbRun is not null)
        {
            start.FileName = xvfbRun;
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24" }) start.ArgumentList.Add(a);
            AddGame(start, apphost);
        }
        else
        {
            start.FileName = File.Exists(apphost) ? apphost : "dotnet";
            if (!File.Exists(apphost)) start.ArgumentList.Add(game);
        }
        foreach (string a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        try
        {
            using Process process = Process.Start(start) ?? throw new BenchException($"could not start {start.FileName}");
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new BenchException($"the game did not finish within {Timeout.TotalMinutes:0} minutes");
            }
            return (process.ExitCode, output.Result, error.Result);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private void AddGame(ProcessStartInfo start, string apphost)
    {
        if (File.Exists(apphost))
        {
            start.ArgumentList.Add(apphost);
            return;
        }
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(game);
    }

    private static string? OnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string file = Path.Combine(dir, name);
            if (File.Exists(file)) return file;
        }
        return null;
    }
}
