using System.Globalization;
using System.Text;
using System.Text.Json;
using Pinfall.Engine.Diagnostics;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Services;

/// <summary>
/// The desktop's analytics: one JSON object a line (<c>time</c> in UTC, <c>name</c>, <c>params</c>)
/// appended to <see cref="FileName"/> in the data folder and flushed with every event. Past
/// <see cref="DefaultRollBytes"/> the file becomes <see cref="RolledFileName"/> (replacing the one before)
/// and a new one starts. When the file cannot be written (a read-only folder, a full disk) the log
/// says so once and drops every later event; the game never notices. With <c>--verbose</c> each event is
/// also a debug line.
/// </summary>
public sealed class AnalyticsLog : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string RolledFileName = "analytics.1.jsonl";
    public const string LoginEvent = "login";
    public const long DefaultRollBytes = 10L * 1024 * 1024;

    private readonly string path;
    private readonly string rolledPath;
    private readonly DiagnosticLog log;
    private readonly IAnalyticsFiles files;
    private readonly long rollBytes;
    private readonly Func<DateTime> utcNow;
    private Stream? stream;
    private bool broken;

    public AnalyticsLog(string dataDirectory, DiagnosticLog log, IAnalyticsFiles? files = null, long rollBytes = DefaultRollBytes, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        path = Path.Combine(dataDirectory, FileName);
        rolledPath = Path.Combine(dataDirectory, RolledFileName);
        this.log = log;
        this.files = files ?? AnalyticsFiles.Disk;
        this.rollBytes = rollBytes;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Events are being dropped since a write failed.</summary>
    public bool Dropping => broken;

    public void LogLogin() => LogEvent(LoginEvent);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        string line = Line(utcNow(), name, parameters ?? []);
        log.Debug($"analytics: {line}");
        if (broken) return;
        try
        {
            Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            broken = true;
            Close();
            log.Warning($"pinfall: analytics events are no longer written to {path}: {e.Message}");
        }
    }

    /// <summary>The line an event is written as.</summary>
    public static string Line(DateTime utc, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("params");
            foreach (AnalyticsParameter p in parameters)
            {
                switch (p.Value)
                {
                    case int number:
                        json.WriteNumber(p.Name, number);
                        break;
                    default:
                        json.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture));
                        break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Write(string line)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        stream ??= files.OpenAppend(path);
        if (stream.Length > 0 && stream.Length + bytes.Length > rollBytes)
        {
            Close();
            files.Replace(path, rolledPath);
            stream = files.OpenAppend(path);
        }
        stream.Write(bytes);
        stream.Flush();
    }

    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed is lost with the rest of the dropped events.
        }
        stream = null;
    }

    public void Dispose() => Close();
}

/// <summary>The file operations of <see cref="AnalyticsLog"/>, so tests can stand in a disk that fails.</summary>
public interface IAnalyticsFiles
{
    /// <summary>The file at <paramref name="path"/> opened for appending, created if needed; its Length is the file's size.</summary>
    Stream OpenAppend(string path);

    /// <summary>Moves <paramref name="from"/> to <paramref name="to"/>, replacing what was there.</summary>
    void Replace(string from, string to);
}

/// <summary>The real disk.</summary>
public sealed class AnalyticsFiles : IAnalyticsFiles
{
    public static readonly AnalyticsFiles Disk = new();

    public Stream OpenAppend(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);
}
