/*
 * Runs the game's entry point inside the test process and judges it by its exit code, its two
 * output streams and the files it leaves behind. Most tests go through Run and use the store
 * stress mode, which writes Gold and then Level each round and prints a line per committed write.
 * Every test works under its own temporary root, which Dispose removes. Damage is staged by
 * writing bytes where the save belongs, and a crash by wrapping the store so that a chosen write
 * throws.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.Data.Sqlite;
using Pinfall.Desktop.Launch;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Storage;
using Pinfall.Game.Flow;

namespace Pinfall.Desktop.Tests.Launch;

/// <summary>The program's own entry, headless: what the command line refuses, a damaged save, and an error nothing caught.</summary>
public sealed class GameProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test its own root. Only
    /// the path is made here; a test that needs the folder creates it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pinfall-program-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Files a test caused outside the root, which the recursive delete in Dispose would miss.
    /// </summary>
    private readonly List<string> _elsewhere = [];

    private string DataDir => Path.Combine(_root, "data");

    private string DbPath => Path.Combine(DataDir, "pinfall.db");

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are disposed, and on
        // Windows an open file would make the delete below fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        foreach (string file in _elsewhere) File.Delete(file);
    }

    /// <summary>
    /// HOME is the only variable the program sees. A null openSave leaves the opening of the save
    /// to the program itself.
    /// </summary>
    private static (int Code, string[] Output, string[] Error) Run(string[] args, Func<string, DiagnosticLog, IKeyValueStore>? openSave = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameProgram.Run(args, output, error, name => name == "HOME" ? "/home/player" : null, openSave);
        return (code, Lines(output), Lines(error));
    }

    /// <summary>
    /// Trimming drops the carriage return of Windows line ends. Blank lines are dropped too, so
    /// "one line" in these tests means one line with text.
    /// </summary>
    private static string[] Lines(StringWriter writer)
        => writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The rows are static and cannot know a test's own root, so {file} and {dir} are filled in by
    /// the test. The last two rows show that the stress mode is refused on the same grounds.
    /// </summary>
    public static TheoryData<string[]> Refused => new()
    {
        { ["--level", "-3"] },
        { ["--level", "abc"] },
        { ["--level"] },
        { ["--no-such-flag"] },
        { ["--data-dir", "{file}"] },
        { ["--data-dir", "{file}/saves"] },
        { ["--stress-store", "5", "--data-dir", "{dir}", "--level", "-3"] },
        { ["--stress-store", "5", "--data-dir", "{file}"] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_wrong_command_line_is_one_line_and_exit_code_2_and_touches_nothing(string[] args)
    {
        // The root is made but the data folder is not, so finding no data folder at the end shows
        // that the refusal came before anything was created.
        Directory.CreateDirectory(_root);
        string file = Path.Combine(_root, "notes.txt");
        File.WriteAllText(file, "not a folder");
        string[] filled = args.Select(arg => arg.Replace("{file}", file, StringComparison.Ordinal).Replace("{dir}", DataDir, StringComparison.Ordinal)).ToArray();

        (int code, string[] output, string[] error) = Run(filled);

        Assert.Equal(LaunchParse.UsageError, code);
        Assert.Empty(output);
        string line = Assert.Single(error);
        Assert.StartsWith("pinfall: ", line);
        Assert.False(Directory.Exists(DataDir));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void A_missing_data_folder_is_made_with_its_parents()
    {
        string deep = Path.Combine(_root, "a", "b c", "pinfall");

        (int code, string[] output, string[] error) = Run(["--stress-store", "1", "--data-dir", deep]);

        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.Equal(["committed Gold 1", "committed Level 1"], output);
        Assert.True(File.Exists(Path.Combine(deep, "pinfall.db")));
    }

    private static byte[] AnotherProgramsDatabase()
    {
        string path = Path.Combine(Path.GetTempPath(), "pinfall-other-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // Without pooling the connection lets go of the file when the block ends, so it can
            // then be read whole and deleted.
            using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using SqliteCommand command = connection.CreateCommand();
                command.CommandText = "CREATE TABLE moz_places(url TEXT, visits INTEGER); INSERT INTO moz_places VALUES ('https://example.org', 3);";
                command.ExecuteNonQuery();
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Gives the bytes of a healthy save and removes the file, leaving its place free for the
    /// damaged one. The 300 keys make it long enough for the caller's cut at 6000 bytes; on a
    /// shorter array that range would throw.
    /// </summary>
    private byte[] RealSave()
    {
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DataDir))
        {
            for (int i = 0; i < 300; i++) store.SetInt($"level.{i}.stars", i % 4);
        }
        // Read only after the store is disposed, so that its writes are finished and the file is
        // released.
        byte[] bytes = File.ReadAllBytes(DbPath);
        File.Delete(DbPath);
        return bytes;
    }

    public static TheoryData<string> Damaged => ["random bytes", "truncated save", "another program's database"];

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_kept_aside_and_the_game_starts_on_a_fresh_one_saying_so_once(string kind)
    {
        Directory.CreateDirectory(DataDir);
        byte[] original = kind switch
        {
            "random bytes" => Junk(6000),
            "truncated save" => RealSave()[..6000],
            _ => AnotherProgramsDatabase(),
        };
        File.WriteAllBytes(DbPath, original);

        (int code, string[] output, string[] error) = Run(["--stress-store", "1", "--data-dir", DataDir]);

        Assert.Equal(0, code);
        // Counting from 1 shows that the run began on an empty save and took no value from the
        // damaged one.
        Assert.Equal(["committed Gold 1", "committed Level 1"], output);
        // The side files SQLite made beside the damaged file, if any, are kept with it.
        string kept = Assert.Single(Directory.GetFiles(DataDir, "pinfall.db.corrupt-*"), name => !name.EndsWith("-wal", StringComparison.Ordinal) && !name.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^pinfall\.db\.corrupt-\d{8}T\d{6}Z$"), Path.GetFileName(kept));
        // The kept file must match byte for byte, so setting it aside may not repair or cut it.
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Contains(kept, Assert.Single(error));

        // The next start finds a healthy save and says nothing.
        (int again, string[] next, string[] quiet) = Run(["--stress-store", "1", "--data-dir", DataDir]);
        Assert.Equal(0, again);
        // Gold 2 follows the Gold 1 of the run before, so the fresh save was really stored and
        // opened again.
        Assert.Equal(["committed Gold 2", "committed Level 2"], next);
        Assert.Empty(quiet);
    }

    private static byte[] Junk(int length)
    {
        var bytes = new byte[length];
        // The length is also the seed, so the bytes are the same on each run and a failure can be
        // repeated.
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The real save, but the <paramref name="failAt"/>-th write hits a fault of the game's own (not a refusal of the disk).</summary>
    private static Func<string, DiagnosticLog, IKeyValueStore> FailingAt(int failAt)
        => (folder, log) => new FaultyStore(SqliteKeyValueStore.Open(folder, log), failAt);

    /// <summary>
    /// Counts SetInt calls only; the other members pass straight through. Disposing it disposes the
    /// inner store, so the program's own clean-up still closes the real save.
    /// </summary>
    private sealed class FaultyStore(IKeyValueStore inner, int failAt) : IKeyValueStore
    {
        private int writes;

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            // Throws before the inner store is touched, so the failed write leaves nothing behind.
            // With failAt 5, writes 1 to 4 are Gold 1, Level 1, Gold 2 and Level 2, and the fifth,
            // Gold 3, throws.
            if (++writes == failAt) throw new InvalidOperationException($"injected fault writing {key}");
            inner.SetInt(key, value);
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public void Dispose() => inner.Dispose();
    }

    /// <summary>The version the build gives the game, read where it is set.</summary>
    private static string BuildVersion()
    {
        // Climbs from the test's output folder until a parent holds the file. Past the root of the
        // drive the folder becomes null, and the assertion stops the test.
        DirectoryInfo? folder = new(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Directory.Build.props"))) folder = folder.Parent;
        Assert.NotNull(folder);
        return XDocument.Load(Path.Combine(folder.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
    }

    [Fact]
    public void An_error_nothing_caught_writes_a_crash_report_says_where_and_keeps_the_save()
    {
        (int code, string[] output, string[] error) = Run(["--stress-store", "10", "--data-dir", DataDir], FailingAt(5));

        Assert.Equal(CrashReport.ExitCode, code);
        Assert.Equal(["committed Gold 1", "committed Level 1", "committed Gold 2", "committed Level 2"], output);
        string report = Assert.Single(Directory.GetFiles(DataDir, "crash-*.txt"));
        Assert.Matches(new Regex(@"^crash-\d{8}T\d{6}Z\.txt$"), Path.GetFileName(report));
        string line = Assert.Single(error);
        Assert.Contains("InvalidOperationException: injected fault writing Gold", line);
        // The line ends with the report's full path, so the player can find it.
        Assert.EndsWith(report, line, StringComparison.Ordinal);

        string text = File.ReadAllText(report);
        Assert.Matches(new Regex(@"time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z"), text);
        Assert.Contains($"version: {BuildVersion()}", text);
        Assert.Contains("System.InvalidOperationException: injected fault writing Gold", text);
        Assert.Contains("at Pinfall.Desktop.Launch.StoreStress", text);
        // A debug line the player never saw is there for whoever reads the report.
        Assert.Contains("pinfall: store stress: 10 round(s) from Gold 0, Level 0", text);

        using SqliteKeyValueStore save = SqliteKeyValueStore.Open(DataDir);
        // Reopening the save from disk shows that both writes of round 2 outlived the crash in
        // round 3.
        Assert.Equal((2, 2), (save.GetInt(GameConstants.GOLD), save.GetInt(GameConstants.LEVEL)));
    }

    // The kernel's process folders take no file, from root either; the report goes to the temporary folder.
    [LinuxFact]
    public void A_crash_report_the_data_folder_will_not_take_goes_to_the_temporary_folder()
    {
        (int code, _, string[] error) = Run(["--stress-store", "3", "--data-dir", "/proc/self"],
            (_, _) => new FaultyStore(new InMemoryKeyValueStore(), 2));

        Assert.Equal(CrashReport.ExitCode, code);
        string line = Assert.Single(error);
        // The path is whatever follows the last " in ", and 4 is the length of that text.
        string report = line[(line.LastIndexOf(" in ", StringComparison.Ordinal) + 4)..];
        // Noted before the assertions, so that Dispose deletes the report even when one of them
        // fails.
        _elsewhere.Add(report);
        // GetTempPath ends with a separator and GetDirectoryName drops it, so it is put back
        // before comparing.
        Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(report)!) + Path.DirectorySeparatorChar);
        Assert.Contains("injected fault writing Level", File.ReadAllText(report));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Two_errors_in_one_second_each_get_a_report_stamped_in_utc()
    {
        // 23:59:58 on 29 February at five hours behind UTC is 04:59:58 on 1 March in UTC. The
        // clock returns the time with its offset, so the report has to convert it.
        var clock = new FixedClock(new DateTimeOffset(2024, 2, 29, 23, 59, 58, TimeSpan.FromHours(-5)));
        var error = new StringWriter();
        // The data folder does not exist yet, so the first report has to create it.
        var crash = new CrashReport(DataDir, new DiagnosticLog(new StringWriter()), error, clock);

        string? first = crash.Report(new InvalidOperationException("first"));
        string? second = crash.Report(new ArgumentException("second"));

        Assert.Equal(Path.Combine(DataDir, "crash-20240301T045958Z.txt"), first);
        // Both reports fall in the same second; the second gets "-1" instead of replacing the
        // first.
        Assert.Equal(Path.Combine(DataDir, "crash-20240301T045958Z-1.txt"), second);
        Assert.Contains("first", File.ReadAllText(first!));
        Assert.Contains("second", File.ReadAllText(second!));
        Assert.Equal(2, Lines(error).Length);
    }
}
