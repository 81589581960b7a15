using System.Diagnostics;
using System.Text;
using Pinfall.Desktop.Launch;

namespace Pinfall.Desktop.Tests.Launch;

/// <summary>
/// The built desktop program run as a child process (<c>dotnet Pinfall.Desktop.dll ...</c>), its standard
/// output read line by line as it comes: only lines that ended with a newline count, so a line cut by a
/// kill is never read as a shorter value.
/// </summary>
internal sealed class ChildGame : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(120);

    private readonly Process process;
    private readonly Thread reader;
    private readonly Task<string> error;
    private readonly Lock gate = new();
    private readonly List<string> lines = [];
    private readonly ManualResetEventSlim firstLine = new();

    private ChildGame(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
        error = process.StandardError.ReadToEndAsync();
        reader = new Thread(ReadLines) { IsBackground = true, Name = "child game output" };
        reader.Start();
    }

    /// <summary>
    /// The game's assembly in the game's own build output, where its dependency list matches the files
    /// beside it (a Release build names its platform, and its native libraries sit next to it); the copy
    /// next to these tests when that output is not found.
    /// </summary>
    public static string GameDll
    {
        get
        {
            string copy = typeof(GameProgram).Assembly.Location;
            string here = Path.GetDirectoryName(copy)!;
            string marker = Path.Combine("tests", "Pinfall.Desktop.Tests", "bin");
            int at = here.LastIndexOf(marker, StringComparison.Ordinal);
            if (at < 0) return copy;
            string own = Path.Combine(here[..at], "src", "Pinfall.Desktop", "bin", here[(at + marker.Length)..].TrimStart(Path.DirectorySeparatorChar), "Pinfall.Desktop.dll");
            return File.Exists(own) ? own : copy;
        }
    }

    /// <summary>The dotnet host running these tests, else the one on the path.</summary>
    public static string Dotnet
        => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Starts <c>dotnet Pinfall.Desktop.dll</c> with <paramref name="args"/>.</summary>
    public static ChildGame Start(params string[] args) => StartThrough([], args);

    /// <summary>Starts the game through a launcher (<c>setpriv ...</c>) given as the first words of the command.</summary>
    public static ChildGame StartThrough(IReadOnlyList<string> launcher, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        List<string> words = [.. launcher, Dotnet, GameDll, .. args];
        var start = new ProcessStartInfo(words[0]);
        foreach (string word in words.Skip(1)) start.ArgumentList.Add(word);
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new ChildGame(start);
    }

    /// <summary>The complete lines written to standard output so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>Waits for the first complete line; false if the program ended or the wait ran out first.</summary>
    public bool WaitForFirstLine()
    {
        firstLine.Wait(Generous);
        return Lines.Count > 0;
    }

    /// <summary>SIGKILL: the program ends at once, in whatever it was doing.</summary>
    public void Kill() => process.Kill(entireProcessTree: false);

    /// <summary>Waits for the program to end and its output to be read; returns the exit code.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Generous))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the child game did not end in time");
        }
        reader.Join(Generous);
        return process.ExitCode;
    }

    /// <summary>Everything written to standard error, once the program has ended.</summary>
    public string Error => error.Wait(Generous) ? error.Result : "";

    private void ReadLines()
    {
        Stream stream = process.StandardOutput.BaseStream;
        var pending = new List<byte>();
        var buffer = new byte[4096];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                if (buffer[i] != (byte)'\n')
                {
                    pending.Add(buffer[i]);
                    continue;
                }
                string line = Encoding.UTF8.GetString([.. pending]).TrimEnd('\r');
                pending.Clear();
                lock (gate)
                {
                    lines.Add(line);
                }
                firstLine.Set();
            }
        }
        // Whatever is left had no newline: cut off by the end of the program, so it is not a line.
        firstLine.Set();
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
        firstLine.Dispose();
    }
}
