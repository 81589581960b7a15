using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Pinfall.Engine.Diagnostics;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Launch;

/// <summary>
/// What the game leaves when it stops on an error nothing else caught: <c>crash-&lt;UTC&gt;.txt</c> in the
/// data folder (the time, the game's version, the error with its stack, the log's latest lines), or in
/// the temporary folder when the data folder takes no file, and one line on standard error saying where
/// it is. The save is not touched: every change was committed when it was made.
/// </summary>
public sealed class CrashReport
{
    /// <summary>Exit code of a game stopped by an error (the software-error code of sysexits).</summary>
    public const int ExitCode = 70;

    private readonly string dataDirectory;
    private readonly DiagnosticLog log;
    private readonly TextWriter error;
    private readonly TimeProvider clock;
    private readonly Lock gate = new();

    public CrashReport(string dataDirectory, DiagnosticLog log, TextWriter error, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(error);
        this.dataDirectory = dataDirectory;
        this.log = log;
        this.error = error;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>
    /// Writes the report of <paramref name="exception"/> and says where it is on standard error; returns its
    /// path, or null when no folder took it (the whole report is then written on standard error).
    /// </summary>
    public string? Report(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        lock (gate)
        {
            DateTimeOffset now = clock.GetUtcNow();
            string text = Text(now, AppVersion.Current, exception, log.Recent());
            string? path = WriteIn(dataDirectory, now, text) ?? WriteIn(Path.GetTempPath(), now, text);
            string what = $"{exception.GetType().Name}: {OneLine(exception.Message)}";
            if (path is null)
            {
                error.WriteLine($"pinfall: the game stopped on an unexpected error ({what}) and no report file could be written; the progress saved before it is kept. The report:");
                error.Write(text);
            }
            else
            {
                error.WriteLine($"pinfall: the game stopped on an unexpected error ({what}); the progress saved before it is kept. A report is in {path}");
            }
            return path;
        }
    }

    /// <summary>
    /// Reports an error that ends the program from any other thread too, until disposed. The runtime still
    /// ends the program afterwards, as it must.
    /// </summary>
    public IDisposable WatchEveryThread()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        return new Unsubscribe(() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled);

        void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
        {
            if (args.ExceptionObject is Exception e) Report(e);
        }
    }

    /// <summary>The report's text.</summary>
    public static string Text(DateTimeOffset time, string version, Exception exception, IReadOnlyList<string> recentLog)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(recentLog);
        var text = new StringBuilder();
        text.AppendLine("Pinfall crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"time: {time.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss.fff'Z'}");
        text.AppendLine(CultureInfo.InvariantCulture, $"version: {version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"runtime: {RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})");
        text.AppendLine();
        text.AppendLine("error:");
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"last {recentLog.Count} log line(s):");
        foreach (string line in recentLog) text.AppendLine(CultureInfo.InvariantCulture, $"  {line}");
        return text.ToString();
    }

    /// <summary>The file name of a report made at <paramref name="time"/>.</summary>
    public static string FileName(DateTimeOffset time)
        => $"crash-{time.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}.txt";

    /// <summary>Writes the report into a new file in <paramref name="folder"/>; null when the folder takes none.</summary>
    private static string? WriteIn(string folder, DateTimeOffset time, string text)
    {
        string? started = null;
        try
        {
            Directory.CreateDirectory(folder);
            string name = FileName(time);
            // Two errors in one second (the main thread and another) each get a file.
            for (int n = 0; n < 100; n++)
            {
                string path = Path.Combine(folder, n == 0 ? name : name.Replace(".txt", $"-{n}.txt", StringComparison.Ordinal));
                FileStream file;
                try
                {
                    file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                }
                catch (IOException) when (File.Exists(path))
                {
                    continue;
                }
                started = path;
                using (file)
                using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
                {
                    writer.Write(text);
                }
                return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // This folder takes no report (a half-written one is removed); the caller tries the next place.
            if (started is not null) TryDelete(started);
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is: the report goes elsewhere anyway.
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
