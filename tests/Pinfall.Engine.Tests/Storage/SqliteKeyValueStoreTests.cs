/*
 * Runs the store contract on SqliteKeyValueStore and then tests the save file itself: writes are
 * committed, handles are let go, damaged files are set aside under a ".corrupt-" name, and files
 * that cannot be opened stay where they are. Fixtures are made with Raw and Exec, which go round
 * the store, or as bytes written to DbPath before a store is opened. Stores from OpenStore and
 * Open are tracked, and Dispose closes them before deleting the folder.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Storage;

namespace Pinfall.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : KeyValueStoreContractTests
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinfall-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> _opened = [];

    private string DbPath => Path.Combine(_dir, "pinfall.db");

    protected override IKeyValueStore OpenStore() => Track(SqliteKeyValueStore.Open(_dir));

    protected override IKeyValueStore Reopen(IKeyValueStore store)
    {
        // Closed before the next one opens, so the contract's second check reads from the file and
        // not from the old store's cache.
        store.Dispose();
        return OpenStore();
    }

    public override void Dispose()
    {
        // Closes the contract's store first; the tracked list may hold the same one, which is then
        // disposed of twice. No pool is emptied before the delete, so a handle left open makes it
        // fail where open files are locked.
        base.Dispose();
        foreach (IDisposable item in _opened)
        {
            item.Dispose();
        }
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private T Track<T>(T item) where T : IDisposable
    {
        _opened.Add(item);
        return item;
    }

    private SqliteKeyValueStore Open(StringWriter warnings) => Track(SqliteKeyValueStore.Open(_dir, new DiagnosticLog(warnings)));

    /// <summary>A plain connection to the save, as another program would open it.</summary>
    private static SqliteConnection Raw(string path)
    {
        // Without pooling, disposing of the connection really closes the file. A pooled one would
        // upset the tests that move, delete or count open files.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs a whole script of statements separated by semicolons. SQLite creates a missing file,
    /// which DatabaseWith depends on.
    /// </summary>
    private static void Exec(string path, string sql)
    {
        using SqliteConnection connection = Raw(path);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is no row. SQLite integers
    /// arrive as long, hence 3L and not 3 in the assertions.
    /// </summary>
    private static object? Query(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>Files this process still has open under <paramref name="dir"/> (Linux only; elsewhere the folder cleanup catches leaks).</summary>
    private static List<string> OpenHandlesUnder(string dir)
    {
        // Elsewhere the list is always empty, so a check that it is empty proves something only on
        // Linux.
        if (!OperatingSystem.IsLinux())
        {
            return [];
        }
        var found = new List<string>();
        foreach (string fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                // Each entry is a link to the open file. Comparing the start of the path also
                // catches the -wal and -shm files.
                if (new FileInfo(fd).LinkTarget is string target && target.StartsWith(dir, StringComparison.Ordinal))
                {
                    found.Add(target);
                }
            }
            catch (IOException)
            {
                // The descriptor closed while we looked.
            }
        }
        return found;
    }

    private static string[] Lines(StringWriter writer)
        => writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The pattern also matches side files and numbered names, so Assert.Single means that nothing
    /// but the one main file was set aside.
    /// </summary>
    private string[] KeptFiles() => Directory.GetFiles(_dir, "pinfall.db.corrupt-*").Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Open_creates_missing_folders_and_a_wal_database()
    {
        string nested = Path.Combine(_dir, "profiles", "player one");

        // Closed at the end of the block, so the plain connection below reads a finished file.
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(nested))
        {
            Assert.Equal(Path.Combine(nested, "pinfall.db"), store.FilePath);
            store.SetInt("coins", 3);
        }

        using SqliteConnection raw = Raw(Path.Combine(nested, "pinfall.db"));
        // WAL mode is recorded in the database file, so another connection sees it after the store
        // has closed.
        Assert.Equal("wal", Query(raw, "PRAGMA journal_mode"));
        Assert.Equal(3L, Query(raw, "SELECT value FROM prefs WHERE key = 'coins'"));
    }

    // Another connection reading the file while the store is still open proves the
    // write was committed, not parked in an open transaction or the cache.
    [Fact]
    public void Writes_are_committed_before_they_return()
    {
        IKeyValueStore store = Store;
        store.SetInt("coins", 12);
        store.SetInt("level.1.stars", 3);
        store.DeleteKey("level.1.stars");

        using SqliteConnection raw = Raw(DbPath);
        Assert.Equal(12L, Query(raw, "SELECT value FROM prefs WHERE key = 'coins'"));
        Assert.Equal(0L, Query(raw, "SELECT count(*) FROM prefs WHERE key = 'level.1.stars'"));

        store.DeleteAll();
        // The same outside connection, opened before DeleteAll, must see the table empty at once.
        Assert.Equal(0L, Query(raw, "SELECT count(*) FROM prefs"));
    }

    [Fact]
    public void Second_handle_sees_what_the_first_writes_while_both_are_open()
    {
        IKeyValueStore first = Store;
        first.SetInt("music", 1);
        // Calling OpenStore directly leaves Store on the first handle, so both stay open on the
        // same file.
        IKeyValueStore second = OpenStore();
        Assert.Equal(1, second.GetInt("music"));
        // Reading before the other handle writes gives this one a chance to cache the old state,
        // which its later reads must not return.
        Assert.False(second.HasKey("coins"));

        first.SetInt("coins", 40);
        first.SetInt("music", 0);
        Assert.Equal(40, second.GetInt("coins"));
        Assert.Equal(0, second.GetInt("music", 9));

        first.DeleteKey("coins");
        Assert.False(second.HasKey("coins"));

        second.SetInt("level.2.stars", 2);
        Assert.Equal(2, first.GetInt("level.2.stars"));

        first.DeleteAll();
        Assert.False(second.HasKey("music"));
        Assert.False(second.HasKey("level.2.stars"));
    }

    public static TheoryData<string> RefusedWrites => ["set existing", "set new", "delete", "delete all"];

    // A trigger added behind the store's back makes the database refuse the write;
    // the cache must still show what is on disk.
    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void Refused_write_leaves_reads_showing_what_is_on_disk(string write)
    {
        IKeyValueStore store = Store;
        store.SetInt("coins", 5);
        // Opening Store first has made the table. No update trigger is needed: "set existing" must
        // fail with just these two, so an overwrite has to reach the database as an insert.
        Exec(DbPath,
            "CREATE TRIGGER refuse_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END; " +
            "CREATE TRIGGER refuse_delete BEFORE DELETE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        // Read once so the store has caught up with the schema change and answers from its cache.
        Assert.Equal(5, store.GetInt("coins"));

        Action act = write switch
        {
            "set existing" => () => store.SetInt("coins", 6),
            "set new" => () => store.SetInt("gems", 1),
            "delete" => () => store.DeleteKey("coins"),
            _ => store.DeleteAll,
        };
        // Delete triggers fire for each row removed, so the stored coins row is what gets "delete
        // all" refused.
        Assert.Throws<SqliteException>(act);

        // A cache changed before the database had accepted the write would show 6, or no key at
        // all.
        Assert.Equal(5, store.GetInt("coins"));
        Assert.False(store.HasKey("gems"));
    }

    [Fact]
    public void Dispose_releases_every_file_of_the_save()
    {
        SqliteKeyValueStore store = Open(new StringWriter());
        store.SetInt("coins", 1);
        if (OperatingSystem.IsLinux())
        {
            // Shows that the helper does find an open save; otherwise the empty list further down
            // would prove nothing.
            Assert.NotEmpty(OpenHandlesUnder(_dir));
        }

        store.Dispose();

        Assert.Empty(OpenHandlesUnder(_dir));
        string moved = DbPath + ".moved";
        // Moving the file there and back fails on platforms that lock open files, which covers the
        // systems where handles cannot be listed.
        File.Move(DbPath, moved);
        File.Move(moved, DbPath);
        using SqliteKeyValueStore again = SqliteKeyValueStore.Open(_dir);
        Assert.Equal(1, again.GetInt("coins"));
    }

    [Fact]
    public void Healthy_save_from_an_earlier_session_is_not_set_aside()
    {
        Directory.CreateDirectory(_dir);
        // Written the way another build might have left it: rollback journal, an extra table.
        Exec(DbPath,
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL); " +
            "INSERT INTO prefs VALUES ('coins', 75), ('music', 0); " +
            "CREATE TABLE notes(text TEXT); INSERT INTO notes VALUES ('keep me');");
        var warnings = new StringWriter();

        SqliteKeyValueStore store = Open(warnings);

        // Neither the other journal mode nor the extra table may count as damage.
        Assert.Equal("", warnings.ToString());
        Assert.Empty(KeptFiles());
        Assert.Equal(75, store.GetInt("coins"));
        Assert.True(store.HasKey("music"));
        // Closed first, so the last check reads what the store left in the file.
        store.Dispose();
        using SqliteConnection raw = Raw(DbPath);
        Assert.Equal("keep me", Query(raw, "SELECT text FROM notes"));
    }

    /// <summary>A genuine save with <paramref name="rows"/> keys, as bytes.</summary>
    private static byte[] RealDatabase(int rows) => DatabaseWith(
        "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL); " +
        "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < " + rows + ") " +
        "INSERT INTO prefs SELECT 'level.' || i || '.stars', i % 4 FROM n;");

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Junk(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // Every page still parses, so only a full integrity check notices: the key is
    // stored once in the table and once in its index, and only the index copy changes.
    private static byte[] WithIndexEntryAltered(byte[] database)
    {
        byte[] key = "level.7.stars"u8.ToArray();
        // The table was created before its index, so the first match is the table's copy of the
        // key. "level.17.stars" and the like do not contain this text.
        int inTable = database.AsSpan().IndexOf(key);
        // The search starts one byte after the first match, and the offset is added back. Without
        // a second match, IndexOf gives −1 and inIndex equals inTable, which the assertion below
        // catches.
        int inIndex = inTable + 1 + database.AsSpan(inTable + 1).IndexOf(key);
        Assert.True(inTable >= 0 && inIndex > inTable);
        // Turns "level.7.stars" into "level.7.starz". The length stays the same, so the page
        // layout is undisturbed.
        database[inIndex + key.Length - 1] = (byte)'z';
        return database;
    }

    /// <summary>
    /// The header stays whole, but the pages in the second half are gone. The fixture has 2000 rows
    /// so that it fills many pages.
    /// </summary>
    private static byte[] FirstHalf(byte[] bytes) => bytes[..(bytes.Length / 2)];

    private static byte[] DatabaseWith(string sql)
    {
        // Built outside the test's own folder, so the fixture cannot be taken for a save or a kept
        // file there.
        string path = Path.Combine(Path.GetTempPath(), "pinfall-fixture-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            Exec(path, sql);
            // Exec has closed its connection by now, so the main file alone holds the whole
            // database.
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each name must have an arm in Damaged, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> DamagedSaves =>
    [
        "random bytes",
        "truncated database",
        "magic header then junk",
        "real header then junk",
        "index out of step with its table",
        "text where a number belongs",
        "number too big for an int",
        "fractional number",
        "prefs missing its value column",
        "prefs is a view",
        "another program's database",
        "another program's database with a single index-backed table",
    ];

    /// <summary>
    /// Builds the bytes of each damaged save. SQLite's header takes 100 bytes, so "real header then
    /// junk" joins a true header to noise, 12288 bytes in all. The typed cases work because SQLite
    /// keeps a value that its INTEGER column cannot convert: 'loud' stays text and 2.5 stays
    /// fractional, while 5000000000 fits SQLite's 64 bits but is above int.MaxValue, 2147483647.
    /// The view offers the right column names but is no table.
    /// </summary>
    private static byte[] Damaged(string kind) => kind switch
    {
        "random bytes" => Junk(8192, seed: 1),
        "truncated database" => FirstHalf(RealDatabase(2000)),
        "magic header then junk" => [.. "SQLite format 3\0"u8, .. Junk(8192, seed: 2)],
        "real header then junk" => [.. RealDatabase(10)[..100], .. Junk(4096 * 3 - 100, seed: 3)],
        "index out of step with its table" => WithIndexEntryAltered(RealDatabase(50)),
        "text where a number belongs" => DatabaseWith(
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL); " +
            "INSERT INTO prefs VALUES ('coins', 120), ('music', 'loud');"),
        "number too big for an int" => DatabaseWith(
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL); " +
            "INSERT INTO prefs VALUES ('coins', 5000000000);"),
        "fractional number" => DatabaseWith(
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL); " +
            "INSERT INTO prefs VALUES ('coins', 2.5);"),
        "prefs missing its value column" => DatabaseWith(
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, amount INTEGER); INSERT INTO prefs VALUES ('coins', 1);"),
        "prefs is a view" => DatabaseWith("CREATE VIEW prefs AS SELECT 'coins' AS key, 1 AS value;"),
        "another program's database" => DatabaseWith(
            "CREATE TABLE contacts(name TEXT, phone TEXT); INSERT INTO contacts VALUES ('Ann', '555-0100'); " +
            "CREATE TABLE settings(key TEXT PRIMARY KEY, value INTEGER); INSERT INTO settings VALUES ('coins', 9);"),
        "another program's database with a single index-backed table" => DatabaseWith(
            "CREATE TABLE items(id INTEGER PRIMARY KEY, name TEXT UNIQUE); INSERT INTO items(name) VALUES ('lamp');"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void Damaged_save_is_kept_aside_and_a_fresh_one_started(string kind)
    {
        byte[] original = Damaged(kind);
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(DbPath, original);
        var warnings = new StringWriter();

        SqliteKeyValueStore store = Open(warnings);

        string kept = Assert.Single(KeptFiles());
        // The name carries a date and time in UTC and no number, since nothing else has taken it
        // yet.
        Assert.Matches(new Regex(@"^pinfall\.db\.corrupt-\d{8}T\d{6}Z$"), Path.GetFileName(kept));
        Assert.Equal(original, File.ReadAllBytes(kept));
        // The damaged file was opened to be examined, and that handle must be closed after the
        // move.
        Assert.DoesNotContain(OpenHandlesUnder(_dir), handle => handle.Contains(".corrupt-", StringComparison.Ordinal));
        string line = Assert.Single(Lines(warnings));
        Assert.Contains(kept, line);

        // Several fixtures do hold a coins row, so this shows that nothing is carried over from a
        // damaged save.
        Assert.False(store.HasKey("coins"));
        store.SetInt("coins", 8);
        store.Dispose();
        var again = new StringWriter();
        // The fresh save must count as healthy when opened again: the value is there, with no new
        // warning and no second kept file.
        Assert.Equal(8, Open(again).GetInt("coins"));
        Assert.Equal("", again.ToString());
        Assert.Single(KeptFiles());
    }

    [Fact]
    public void Another_programs_database_is_named_as_such_and_left_without_our_table()
    {
        byte[] original = Damaged("another program's database");
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(DbPath, original);
        var warnings = new StringWriter();

        // The write makes sure that the new save is in use before the kept file is examined.
        Open(warnings).SetInt("coins", 1);

        string line = Assert.Single(Lines(warnings));
        Assert.Contains("another program", line);
        Assert.Contains("'contacts', 'settings'", line);
        using SqliteConnection raw = Raw(Assert.Single(KeptFiles()));
        // Zero shows that the file was recognised as foreign before any prefs table was created in
        // it.
        Assert.Equal(0L, Query(raw, "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'"));
        Assert.Equal(9L, Query(raw, "SELECT value FROM settings WHERE key = 'coins'"));
    }

    public static TheoryData<string> EmptySaves => ["empty file", "database without any table", "wal database without any table"];

    // A first session killed before the table was made leaves one of these; they are ours, not another program's.
    [Theory]
    [MemberData(nameof(EmptySaves))]
    public void A_save_with_nothing_in_it_yet_is_used_without_a_warning(string kind)
    {
        Directory.CreateDirectory(_dir);
        // None of the three contains a table, and the last one is already in WAL mode. Seen from
        // outside, they differ from another program's database only in having nothing in them.
        File.WriteAllBytes(DbPath, kind switch
        {
            "empty file" => [],
            "database without any table" => DatabaseWith("PRAGMA user_version = 0; VACUUM;"),
            _ => DatabaseWith("PRAGMA journal_mode = WAL;"),
        });
        var warnings = new StringWriter();

        SqliteKeyValueStore store = Open(warnings);
        store.SetInt("coins", 4);

        Assert.Equal("", warnings.ToString());
        Assert.Empty(KeptFiles());
        // Closing and opening again shows that the 4 went into this file and not just into memory.
        store.Dispose();
        Assert.Equal(4, Open(warnings).GetInt("coins"));
    }

    // Left in place, SQLite would discard the old WAL or replay it into the fresh save.
    [Fact]
    public void Side_files_of_a_damaged_save_move_with_it()
    {
        Directory.CreateDirectory(_dir);
        // Different seeds and lengths, so a mix-up between the main file and its WAL would show.
        byte[] main = Junk(4096, seed: 4), wal = Junk(5000, seed: 5);
        File.WriteAllBytes(DbPath, main);
        File.WriteAllBytes(DbPath + "-wal", wal);
        File.WriteAllBytes(DbPath + "-shm", Junk(32768, seed: 6));

        SqliteKeyValueStore store = Open(new StringWriter());
        store.SetInt("coins", 1);

        // The side files keep their endings after the new name, so the main file is the only match
        // without one.
        string kept = Directory.GetFiles(_dir, "pinfall.db.corrupt-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(main, File.ReadAllBytes(kept));
        Assert.Equal(wal, File.ReadAllBytes(kept + "-wal"));
        // The -shm is only an index SQLite rebuilds from the WAL when reading, so it may change.
        Assert.True(File.Exists(kept + "-shm"));
        Assert.Equal(1, store.GetInt("coins"));
    }

    /// <summary>
    /// Pins the time, so that the name of a kept file can be worked out beforehand and two openings
    /// ask for the same one.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Kept_name_is_stamped_in_utc_and_never_overwrites_an_earlier_one()
    {
        // 23:59:58 at UTC-5 is already the next day in UTC.
        var clock = new FixedClock(new DateTimeOffset(2024, 2, 29, 23, 59, 58, TimeSpan.FromHours(-5)));
        // 23:59:58 plus 5 hours is 04:59:58 on the next day, 1 March, because 2024 is a leap year.
        string stamped = DbPath + ".corrupt-20240301T045958Z";
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(stamped, [1, 2, 3]);
        // Only the side file of "-1" exists, not its main file. That number must still be passed
        // over, since moving a WAL there would overwrite this one.
        File.WriteAllBytes(stamped + "-1-wal", [4, 5]);

        byte[] second = Junk(2048, seed: 7);
        File.WriteAllBytes(DbPath, second);
        // Closed at once, so that the fresh save can be replaced by the next damaged one.
        Track(SqliteKeyValueStore.Open(_dir, new DiagnosticLog(new StringWriter()), clock)).Dispose();
        byte[] third = Junk(2048, seed: 8);
        File.WriteAllBytes(DbPath, third);
        var warnings = new StringWriter();
        Track(SqliteKeyValueStore.Open(_dir, new DiagnosticLog(warnings), clock)).Dispose();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(stamped));
        Assert.Equal([4, 5], File.ReadAllBytes(stamped + "-1-wal"));
        // The plain name and "-1" are taken, so the second damaged save gets "-2" and the third
        // "-3".
        Assert.Equal(second, File.ReadAllBytes(stamped + "-2"));
        Assert.Equal(third, File.ReadAllBytes(stamped + "-3"));
        Assert.Contains(stamped + "-3", Assert.Single(Lines(warnings)));
    }

    [Fact]
    public void Folder_that_cannot_be_created_is_an_error_naming_it()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "not-a-folder");
        // A file where a parent folder is needed makes it impossible to create the folder below
        // it, whatever the user's rights.
        File.WriteAllText(blocker, "");
        string wanted = Path.Combine(blocker, "saves");

        // Assert.Throws wants exactly IOException; a subclass such as DirectoryNotFoundException
        // would fail the test.
        IOException error = Assert.Throws<IOException>(() => Track(SqliteKeyValueStore.Open(wanted)));

        Assert.Contains(wanted, error.Message);
    }

    public static TheoryData<string> Unopenable => ["save is a folder", "wal file is a folder", "shared-memory file is a folder"];

    // Failing to open is not damage: nothing may be renamed, and the caller hears about it.
    [Theory]
    [MemberData(nameof(Unopenable))]
    public void Save_that_cannot_be_opened_is_an_error_and_is_left_in_place(string kind)
    {
        // Stays null when the save is itself a folder, as there are no bytes to compare then.
        byte[]? before = null;
        if (kind == "save is a folder")
        {
            Directory.CreateDirectory(DbPath);
        }
        else
        {
            // A real save is made and closed first. SQLite removes its -wal and -shm files on a
            // clean close, which frees the name for the folder created below.
            using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(_dir))
            {
                store.SetInt("coins", 30);
            }
            before = File.ReadAllBytes(DbPath);
            Directory.CreateDirectory(DbPath + (kind == "wal file is a folder" ? "-wal" : "-shm"));
        }
        var warnings = new StringWriter();

        IOException error = Assert.Throws<IOException>(() => Open(warnings));

        Assert.Contains(DbPath, error.Message);
        Assert.Empty(KeptFiles());
        // The exception alone carries the news; the log is for saves that were set aside.
        Assert.Equal("", warnings.ToString());
        if (before is not null)
        {
            Assert.Equal(before, File.ReadAllBytes(DbPath));
        }
    }

    // Another program may write while the game runs; such rows must not come back as wrapped or parsed numbers.
    [Theory]
    [InlineData("5000000000")]
    [InlineData("'lots'")]
    [InlineData("2.5")]
    public void Value_written_behind_the_store_that_is_not_an_int_reads_as_absent(string literal)
    {
        // Opened before the row is added, so the table exists and the bad value arrives behind a
        // running store.
        IKeyValueStore store = Store;
        store.SetInt("music", 1);
        // The literal goes into the SQL as it stands, so SQLite picks its type: a 64-bit integer,
        // text or a fraction.
        Exec(DbPath, $"INSERT INTO prefs VALUES ('coins', {literal})");

        // While the store runs, only the bad row is treated as missing; the save is not set aside
        // as it would be on opening. Cut down to 32 bits, 5000000000 would have read as 705032704.
        Assert.False(store.HasKey("coins"));
        Assert.Equal(-1, store.GetInt("coins", -1));
        Assert.Equal(1, store.GetInt("music"));
    }
}
