/*
 * Tests which store SaveStore.Open hands back. A folder that takes writes gives the real save
 * wrapped in ResilientKeyValueStore; otherwise there is one warning and a store that keeps its
 * changes for the session only, starting from the saved progress where it can be read. Refusals
 * come from real places that cannot hold the save, or from RefusingFolder, passed in as the
 * opening function. Warnings are collected in _warnings.
 */
using Microsoft.Data.Sqlite;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Storage;

namespace Pinfall.Engine.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinfall-savestore-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _warnings = new();

    private string DbPath => Path.Combine(_dir, "pinfall.db");

    public void Dispose()
    {
        // Pooled connections may still hold the save open, and some platforms would then refuse to
        // delete the folder.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string[] Warnings => _warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Closes the store before returning, so the caller can read the finished file as bytes.
    /// </summary>
    private void SaveEarlier(params (string Key, int Value)[] values)
    {
        using SqliteKeyValueStore store = SqliteKeyValueStore.Open(_dir);
        foreach ((string key, int value) in values) store.SetInt(key, value);
    }

    // What the real save says of a folder that cannot be written: root may write anywhere, so the refusal is played.
    private static IKeyValueStore RefusingFolder(string folder, DiagnosticLog log)
        => throw new IOException($"Cannot open the save file '{Path.Combine(folder, "pinfall.db")}' for reading and writing: SQLite Error 8: 'attempt to write a readonly database'.");

    [Fact]
    public void A_writable_folder_gives_the_save_itself_behind_the_refusal_guard()
    {
        // The block closes this store before the file is opened again, so the 5 read below comes
        // from disk.
        using (IKeyValueStore store = SaveStore.Open(_dir, new DiagnosticLog(_warnings)))
        {
            Assert.IsType<ResilientKeyValueStore>(store);
            store.SetInt("coins", 5);
        }

        using SqliteKeyValueStore again = SqliteKeyValueStore.Open(_dir);
        Assert.Equal(5, again.GetInt("coins"));
        Assert.Equal("", _warnings.ToString());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_plays_on_the_saved_progress_without_touching_it()
    {
        SaveEarlier(("coins", 75), ("level", 6));
        // Compared at the end, byte for byte, to prove that the session's changes never reached
        // the file.
        byte[] before = File.ReadAllBytes(DbPath);

        using (IKeyValueStore store = SaveStore.Open(_dir, new DiagnosticLog(_warnings), RefusingFolder))
        {
            Assert.Equal(75, store.GetInt("coins"));
            Assert.Equal(6, store.GetInt("level"));
            // Both changes must show in later reads, although they lay over saved values that stay
            // as they were.
            store.SetInt("coins", 175);
            store.DeleteKey("level");
            Assert.Equal(175, store.GetInt("coins"));
            Assert.False(store.HasKey("level"));
        }

        string warning = Assert.Single(Warnings);
        Assert.Contains(DbPath, warning);
        Assert.Contains("runs without saving, from the progress saved before", warning);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    // The kernel's process folders take no new folders or files, from root either: real places the save cannot go.
    public static TheoryData<string> Unwritable => OperatingSystem.IsLinux()
        ? ["folder cannot be made", "folder takes no files", "save is a folder", "damaged save in a folder that cannot be written"]
        : ["save is a folder", "damaged save in a folder that cannot be written"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_save_that_cannot_be_opened_for_writing_is_one_warning_and_a_fresh_unsaved_game(string kind)
    {
        string folder = _dir;
        // Null leaves the opening to SaveStore itself; only the damaged save needs the refusal
        // played.
        Func<string, DiagnosticLog, IKeyValueStore>? open = null;
        switch (kind)
        {
            case "folder cannot be made":
                folder = "/proc/self/pinfall-save";
                break;
            case "folder takes no files":
                folder = "/proc/self";
                break;
            case "save is a folder":
                // A folder stands where the file belongs, so opening fails although the place
                // around it is writable.
                Directory.CreateDirectory(DbPath);
                break;
            default:
                Directory.CreateDirectory(_dir);
                // The first 16 bytes are SQLite's own header text, but only zeros follow, so there
                // is no progress to read.
                File.WriteAllBytes(DbPath, [.. "SQLite format 3\0"u8, .. new byte[4000]]);
                open = RefusingFolder;
                break;
        }

        using (IKeyValueStore store = SaveStore.Open(folder, new DiagnosticLog(_warnings), open))
        {
            Assert.False(store.HasKey("coins"));
            // The game must be able to read back its own changes even though nothing is saved.
            store.SetInt("coins", 3);
            Assert.Equal(3, store.GetInt("coins"));
        }

        string warning = Assert.Single(Warnings);
        Assert.StartsWith("pinfall: ", warning);
        Assert.Contains("runs without saving, from a fresh start", warning);
        // File.Exists is false for a folder, so this also holds where the save is one. In the
        // damaged case the file must not have been renamed, since the folder counts as unwritable.
        if (open is null) Assert.False(File.Exists(Path.Combine(folder, "pinfall.db")));
        else Assert.Empty(Directory.GetFiles(_dir, "pinfall.db.corrupt-*"));
    }
}
