/*
 * Checks AnalyticsLog, which appends each event to a file as one line of JSON, rolls the file over
 * at a size limit and gives up after one warning when the disk fails. Most tests write real files
 * in a temporary folder and read them back while the log is still open. The failure tests pass in
 * an IAnalyticsFiles that throws at a chosen point. Diagnostics go to a StringWriter, so a test
 * can count the warnings or show there were none.
 */
using System.Globalization;
using System.Text.Json;
using Pinfall.Desktop.Services;
using Pinfall.Engine.Diagnostics;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Services;

/// <summary>The analytics file in a data folder of its own.</summary>
public sealed class AnalyticsLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pinfall-analytics-").FullName;
    private readonly StringWriter lines = new();

    /// <summary>
    /// Each test's log is a using local and closes before this runs, which matters because Windows
    /// will not delete a folder holding a file that is open without delete sharing.
    /// </summary>
    public void Dispose()
    {
        lines.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string FilePath => Path.Combine(folder, AnalyticsLog.FileName);

    private string RolledPath => Path.Combine(folder, AnalyticsLog.RolledFileName);

    /// <summary>
    /// FileShare.ReadWrite is needed because the log still has the file open for writing; on
    /// Windows, sharing only reads would make this open fail.
    /// </summary>
    private static string[] Read(string path)
    {
        // Read as another program would while the game still has the file open.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static string NameOf(string line) => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!;

    /// <summary>
    /// Holds every diagnostic line and not only warnings, so a verbose log's debug lines are
    /// counted here too.
    /// </summary>
    private string[] Warnings => lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Each_event_is_one_json_line_with_its_utc_time_name_and_typed_parameters_on_disk_at_once()
    {
        // A fixed clock with a millisecond part makes the written time exact and shows that the
        // milliseconds are kept.
        var at = new DateTime(2026, 12, 25, 3, 4, 5, 678, DateTimeKind.Utc);
        using var analytics = new AnalyticsLog(folder, new DiagnosticLog(lines), utcNow: () => at);

        analytics.LogLogin();
        analytics.LogEvent("switch_skin_1", AnalyticsParameter.Of("level", 12), AnalyticsParameter.Of("skin", "girl \"2\""));

        // Read before the log is disposed, so the lines must already have left its buffers.
        string[] written = Read(FilePath);
        Assert.Equal(2, written.Length);
        // The line without parameters is compared as text, which fixes the field order and shows
        // that empty parameters are still written as an object. The second is parsed instead, so
        // the test does not depend on how the quotes are escaped.
        Assert.Equal("""{"time":"2026-12-25T03:04:05.678Z","name":"login","params":{}}""", written[0]);
        JsonElement second = JsonDocument.Parse(written[1]).RootElement;
        Assert.Equal(at, DateTime.Parse(second.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal));
        Assert.Equal("switch_skin_1", second.GetProperty("name").GetString());
        Assert.Equal(12, second.GetProperty("params").GetProperty("level").GetInt32());
        Assert.Equal("girl \"2\"", second.GetProperty("params").GetProperty("skin").GetString());
        Assert.Empty(lines.ToString());
    }

    [Fact]
    public void A_new_run_appends_to_what_earlier_runs_wrote()
    {
        // The first log is closed at the end of its using statement, before the second opens the
        // same file.
        using (var first = new AnalyticsLog(folder, new DiagnosticLog(lines))) first.LogEvent("req_full");
        using (var second = new AnalyticsLog(folder, new DiagnosticLog(lines))) second.LogEvent("show_full_house");

        Assert.Equal(["req_full", "show_full_house"], Read(FilePath).Select(NameOf));
    }

    [Fact]
    public void Past_the_size_limit_the_file_rolls_over_to_one_earlier_file_and_a_new_one_starts()
    {
        // The names e0 to e7 have equal length and the time has a fixed width, so this sample's
        // length fits all eight lines. The added 1 is the line break.
        string oneLine = AnalyticsLog.Line(DateTime.UtcNow, "e0", []);
        // Room for three lines a file.
        using var analytics = new AnalyticsLog(folder, new DiagnosticLog(lines), rollBytes: 3 * (oneLine.Length + 1));

        for (int i = 0; i < 8; i++) analytics.LogEvent("e" + i);

        // e0 to e2 fill the first file and roll over, then e3 to e5 take their place when the
        // second file fills. Only one earlier file is kept, so e0 to e2 are gone.
        Assert.Equal(["e3", "e4", "e5"], Read(RolledPath).Select(NameOf));
        Assert.Equal(["e6", "e7"], Read(FilePath).Select(NameOf));
        Assert.Empty(lines.ToString());
    }

    /// <summary>A disk that fails: opening is refused, or writing runs out of room after some events.</summary>
    private sealed class FailingFiles(bool refuseOpen, int writesBeforeFull) : IAnalyticsFiles
    {
        /// <summary>
        /// Lets a test see whether the log tries to open the file again after a failure.
        /// </summary>
        public int Opens { get; private set; }

        public Stream OpenAppend(string path)
        {
            Opens++;
            if (refuseOpen) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            return new FillingStream(writesBeforeFull);
        }

        /// <summary>
        /// Refuses every rollover, whatever the constructor arguments; a log with a large size
        /// limit does not get this far.
        /// </summary>
        public void Replace(string from, string to) => throw new IOException("read-only file system");
    }

    private sealed class FillingStream(int writesBeforeFull) : MemoryStream
    {
        private int writes;

        /// <summary>
        /// Counts writes made through the span overload. The count goes up before the check, so
        /// with writesBeforeFull at 2 the first two succeed and the third throws.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (++writes > writesBeforeFull) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Theory]
    [InlineData(true, 0, "denied")]
    [InlineData(false, 2, "No space left")]
    public void A_disk_that_cannot_be_written_costs_one_warning_and_every_later_event_is_dropped_quietly(bool refuseOpen, int writesBeforeFull, string reason)
    {
        var files = new FailingFiles(refuseOpen, writesBeforeFull);
        using var analytics = new AnalyticsLog(folder, new DiagnosticLog(lines), files);

        // Six events go on well past the failure, so a log that warned for each lost event, or
        // tried to reopen, would break the counts below.
        for (int i = 0; i < 6; i++) analytics.LogEvent("req_reward", AnalyticsParameter.Of("level", i));

        string warning = Assert.Single(Warnings);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Contains(AnalyticsLog.FileName, warning, StringComparison.Ordinal);
        Assert.True(analytics.Dropping);
        Assert.Equal(1, files.Opens);
    }

    [Fact]
    public void A_rollover_the_disk_refuses_drops_events_with_one_warning()
    {
        var files = new FailingFiles(refuseOpen: false, writesBeforeFull: 100);
        // Any event line is longer than 10 bytes, so a rollover is due almost at once and Replace
        // throws. The stream itself has room for 100 writes, so the warning can only come from the
        // rollover.
        using var analytics = new AnalyticsLog(folder, new DiagnosticLog(lines), files, rollBytes: 10);

        for (int i = 0; i < 4; i++) analytics.LogEvent("limit_ad");

        Assert.Contains("read-only", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Verbose_echoes_every_event_as_a_debug_line(bool verbose)
    {
        using var analytics = new AnalyticsLog(folder, new DiagnosticLog(lines, verbose));

        analytics.LogEvent("earn_x3_coin", AnalyticsParameter.Of("level", 3));
        analytics.LogLogin();

        // Two events give two debug lines when verbose and none otherwise; the file gets both
        // events either way.
        Assert.Equal(verbose ? 2 : 0, Warnings.Length);
        if (verbose) Assert.StartsWith("analytics: {", Warnings[0], StringComparison.Ordinal);
        Assert.Equal(2, Read(FilePath).Length);
    }
}
