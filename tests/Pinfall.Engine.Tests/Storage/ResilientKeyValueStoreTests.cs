/*
 * Runs the store contract on ResilientKeyValueStore over a real SQLite save, and adds tests for
 * writes the database refuses. Refuse adds or drops aborting triggers over a connection of its
 * own, behind the store's back. The tests then compare what the store answers, what OnDisk reads
 * through a second handle, and the lines gathered in _warnings. Each case has its own folder, and
 * stores from OpenStore are tracked so that they are closed before it is deleted.
 */
using Microsoft.Data.Sqlite;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Storage;

namespace Pinfall.Engine.Tests.Storage;

/// <summary>The game's own store over a real save on disk: everything a store must do, and going on when the save refuses.</summary>
public sealed class ResilientKeyValueStoreTests : KeyValueStoreContractTests
{
    /// <summary>
    /// Unique to each case, so tests running side by side never share a save. Opening the store
    /// creates the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinfall-resilient-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _warnings = new();
    private readonly List<IDisposable> _opened = [];

    private string DbPath => Path.Combine(_dir, "pinfall.db");

    protected override IKeyValueStore OpenStore() => Track(new ResilientKeyValueStore(SqliteKeyValueStore.Open(_dir), new DiagnosticLog(_warnings)));

    protected override IKeyValueStore Reopen(IKeyValueStore store)
    {
        // Closing comes first, so the new store can only know what reached the file.
        store.Dispose();
        return OpenStore();
    }

    public override void Dispose()
    {
        // The order matters: close the stores, then empty the connection pools, which may still
        // hold the file, and only then delete the folder. Some platforms refuse to delete open
        // files. Stores closed earlier are disposed of again here.
        base.Dispose();
        foreach (IDisposable item in _opened) item.Dispose();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private T Track<T>(T item) where T : IDisposable
    {
        _opened.Add(item);
        return item;
    }

    /// <summary>
    /// Trimming takes off the carriage return of Windows line ends, and the empty piece after the
    /// last line is dropped, so the length is the number of lines logged.
    /// </summary>
    private string[] Warnings => _warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Makes the save on disk refuse every write, as a full disk does, or take them again.</summary>
    private void Refuse(bool refuse)
    {
        // The prefs table must exist already, so a test has to open Store first. Without pooling,
        // the file is let go as soon as this method returns.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // RAISE(ABORT) undoes the statement and reports the given text, which a test looks for in
        // the warning. Dropping fails if the triggers were not made before.
        command.CommandText = refuse
            ? "CREATE TRIGGER full_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END; " +
              "CREATE TRIGGER full_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END; " +
              "CREATE TRIGGER full_delete BEFORE DELETE ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;"
            : "DROP TRIGGER full_insert; DROP TRIGGER full_update; DROP TRIGGER full_delete;";
        command.ExecuteNonQuery();
    }

    /// <summary>What the file holds, read by a second handle as the next session would.</summary>
    private Dictionary<string, int> OnDisk(params string[] keys)
    {
        using SqliteKeyValueStore other = SqliteKeyValueStore.Open(_dir);
        // Absent keys are left out rather than read as 0, so comparing dictionaries also shows
        // which keys never reached the file.
        return keys.Where(other.HasKey).ToDictionary(key => key, key => other.GetInt(key));
    }

    [Fact]
    public void A_refused_write_keeps_the_saved_values_on_disk_and_the_new_ones_in_play()
    {
        var store = (ResilientKeyValueStore)Store;
        store.SetInt("coins", 75);
        store.SetInt("level", 4);
        store.SetInt("music", 1);
        Refuse(true);

        store.SetInt("coins", 175);
        store.SetInt("level", 5);
        store.DeleteKey("music");
        store.SetInt("gems", 2);

        // These answers can only come from changes the store holds in memory, since the file still
        // has the old values.
        Assert.Equal(175, store.GetInt("coins"));
        Assert.Equal(5, store.GetInt("level"));
        Assert.False(store.HasKey("music"));
        Assert.Equal(2, store.GetInt("gems"));
        Assert.False(store.AllSaved);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 75, ["level"] = 4, ["music"] = 1 }, OnDisk("coins", "level", "music", "gems"));
        // Four writes were refused, yet only the first may be reported.
        string warning = Assert.Single(Warnings);
        Assert.Contains("database or disk is full", warning);
        Assert.Contains("the game goes on", warning);
    }

    [Fact]
    public void Once_the_save_takes_writes_again_every_waiting_change_lands_in_it()
    {
        IKeyValueStore store = Store;
        store.SetInt("coins", 75);
        store.SetInt("music", 1);
        store.SetInt("sound", 1);
        Refuse(true);
        // The order must survive until the save recovers: clear, then set coins. Replayed the
        // other way round, coins would be lost; without the clear, music would still be there.
        store.DeleteAll();
        store.SetInt("coins", 10);
        store.DeleteKey("sound");
        Refuse(false);

        // Nothing else calls the store after the refusal ends, so this write must take the waiting
        // changes along with its own.
        store.SetInt("level", 3);

        Assert.True(((ResilientKeyValueStore)store).AllSaved);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 10, ["level"] = 3 }, OnDisk("coins", "music", "sound", "level"));
        // One line for the refusal and one for the recovery.
        Assert.Equal(2, Warnings.Length);
        Assert.Contains("can be written again", Warnings[1]);
    }

    [Fact]
    public void Changes_still_refused_at_closing_are_one_warning_and_the_save_is_as_before()
    {
        IKeyValueStore store = Store;
        store.SetInt("coins", 75);
        Refuse(true);
        store.SetInt("coins", 80);
        store.SetInt("level", 2);

        store.Dispose();

        Assert.Equal(2, Warnings.Length);
        // The count is of coins and level; the 75 was saved before the refusal began.
        Assert.Contains("2 change(s) of this session could not be written", Warnings[1]);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 75 }, OnDisk("coins", "level"));
    }

    [Fact]
    public void Changes_waiting_at_closing_are_written_if_the_save_takes_them_by_then()
    {
        IKeyValueStore store = Store;
        Refuse(true);
        store.SetInt("coins", 80);
        Refuse(false);

        // No write follows the recovery, so closing is the last chance to save the 80.
        store.Dispose();

        Assert.Equal(new Dictionary<string, int> { ["coins"] = 80 }, OnDisk("coins"));
        // The warning from the first refusal is still expected, so only the closing one is ruled
        // out.
        Assert.DoesNotContain(Warnings, line => line.Contains("could not be written", StringComparison.Ordinal));
    }

    // A mistake in the game (not a refusal of the disk) must still surface.
    [Fact]
    public void A_fault_that_is_not_the_save_refusing_is_not_swallowed()
    {
        var broken = new ResilientKeyValueStore(new BrokenStore(), new DiagnosticLog(_warnings));

        Assert.Throws<InvalidOperationException>(() => broken.SetInt("coins", 1));
        Assert.Equal("", _warnings.ToString());
        // The broken change is not kept to be written later either.
        Assert.True(broken.AllSaved);
        // BrokenStore itself says false for each key, so true could only come from a change the
        // wrapper had kept.
        Assert.False(broken.HasKey("coins"));
    }

    /// <summary>
    /// Only SetInt fails, with an exception that is no database or file error; the rest behaves
    /// like an empty store.
    /// </summary>
    private sealed class BrokenStore : IKeyValueStore
    {
        public int GetInt(string key, int defaultValue = 0) => defaultValue;

        public void SetInt(string key, int value) => throw new InvalidOperationException("a bug");

        public bool HasKey(string key) => false;

        public void DeleteKey(string key) { }

        public void DeleteAll() { }

        public void Dispose() { }
    }
}
