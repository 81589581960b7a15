using System.Globalization;
using System.Runtime.Versioning;
using Pinfall.Desktop.Launch;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Storage;
using Pinfall.Game.Flow;

namespace Pinfall.Desktop.Tests.Launch;

/// <summary>The save under what a desktop can do to a running game: killed mid-write, a disk that stops taking writes, a folder it may not write.</summary>
public sealed class StoreStressTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pinfall-stress-" + Guid.NewGuid().ToString("N"));

    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            // A folder made read-only by a test is opened again, so it can be removed.
            if (!OperatingSystem.IsWindows())
            {
                foreach (string folder in Directory.GetDirectories(_root, "*", SearchOption.AllDirectories).Prepend(_root))
                    File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>What the stress printed: the last value reported committed for each key, and every line that was not a commit.</summary>
    private static (Dictionary<string, int> Committed, List<string> Other) Reported(IEnumerable<string> lines)
    {
        var committed = new Dictionary<string, int>();
        var other = new List<string>();
        foreach (string line in lines)
        {
            string[] words = line.Split(' ');
            if (words is ["committed", string key, string value]) committed[key] = int.Parse(value, CultureInfo.InvariantCulture);
            else other.Add(line);
        }
        return (committed, other);
    }

    /// <summary>The coins and level in the save, read as the next session reads them, with what opening it said.</summary>
    private (int Gold, int Level, string Warnings) Saved()
    {
        var warnings = new StringWriter();
        using SqliteKeyValueStore save = SqliteKeyValueStore.Open(DataDir, new DiagnosticLog(warnings));
        return (save.GetInt(GameConstants.GOLD), save.GetInt(GameConstants.LEVEL), warnings.ToString());
    }

    private void RunToEnd(int rounds)
    {
        using ChildGame child = ChildGame.Start("--stress-store", rounds.ToString(CultureInfo.InvariantCulture), "--data-dir", DataDir);
        Assert.True(child.WaitForExit() == 0, child.Error);
    }

    [LinuxFact]
    public void Killed_twenty_times_mid_write_the_save_holds_the_last_committed_value_or_the_next()
    {
        const int seed = 14;
        var random = new Random(seed);
        int gold = 0, level = 0, killsWhileWriting = 0;

        for (int kill = 1; kill <= 20; kill++)
        {
            string context = $"kill {kill} (seed {seed})";
            using ChildGame child = ChildGame.Start("--stress-store", "100000000", "--data-dir", DataDir);
            // Every third kill lands anywhere from the runtime's start to the first writes; the others while writing.
            if (kill % 3 == 0)
            {
                Thread.Sleep(random.Next(0, 400));
            }
            else
            {
                // The message is only made on failure: reading standard error waits for the program to end.
                if (!child.WaitForFirstLine()) Assert.Fail($"{context}: the stress wrote nothing: {child.Error}");
                Thread.Sleep(random.Next(0, 250));
                killsWhileWriting++;
            }
            child.Kill();
            Assert.True(child.WaitForExit() == 137, $"{context}: the game ended by itself, not by the kill: {child.Error}");

            (Dictionary<string, int> committed, List<string> other) = Reported(child.Lines);
            Assert.True(other.Count == 0, $"{context}: {string.Join(" | ", other)}");
            Assert.True(child.Error.Length == 0, $"{context}: {child.Error}");
            int lastGold = committed.GetValueOrDefault(GameConstants.GOLD, gold);
            int lastLevel = committed.GetValueOrDefault(GameConstants.LEVEL, level);

            (int savedGold, int savedLevel, string warnings) = Saved();

            Assert.True(warnings.Length == 0, $"{context}: {warnings}");
            Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
            Assert.True(savedGold == lastGold || savedGold == lastGold + 1, $"{context}: coins {savedGold}, last committed {lastGold}");
            Assert.True(savedLevel == lastLevel || savedLevel == lastLevel + 1, $"{context}: level {savedLevel}, last committed {lastLevel}");
            // Each round writes the coins, then the level: never one without the other having caught up.
            Assert.True(savedGold == savedLevel || savedGold == savedLevel + 1, $"{context}: coins {savedGold} beside level {savedLevel}");
            gold = savedGold;
            level = savedLevel;
        }

        Assert.True(gold >= killsWhileWriting, $"only {gold} rounds reached the save over {killsWhileWriting} kills while writing");
    }

    // The file size limit makes the kernel refuse every write past 64 KiB, as a full disk does, and only to this game.
    [LinuxFact]
    public void A_disk_that_stops_taking_writes_keeps_what_was_saved_and_the_game_goes_on()
    {
        RunToEnd(3);
        string rounds = "300", data = DataDir;

        using ChildGame child = ChildGame.StartThrough(
            ["bash", "-c", "trap '' XFSZ; ulimit -f 64; exec \"$@\"", "limited"],
            ["--stress-store", rounds, "--data-dir", data],
            // The runtime's doubly mapped code memory is itself a file the limit would refuse.
            new Dictionary<string, string> { ["DOTNET_EnableWriteXorExecute"] = "0" });

        Assert.True(child.WaitForExit() == 0, child.Error);
        (Dictionary<string, int> committed, List<string> other) = Reported(child.Lines);
        Assert.Contains("unsaved Level 303", other);
        string[] warnings = child.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, warnings.Length);
        Assert.Contains("the save cannot be written just now", warnings[0]);
        Assert.Contains("what was saved before is kept", warnings[1]);

        (int gold, int level, string reopened) = Saved();
        Assert.Equal("", reopened);
        Assert.Equal(committed[GameConstants.GOLD], gold);
        Assert.Equal(committed.GetValueOrDefault(GameConstants.LEVEL, 3), level);
        Assert.True(gold > 3, "the disk refused even the first writes, so nothing was shown to be kept");
    }

    // Root may write anywhere, so the game is run as the unprivileged user the system keeps for that.
    [LinuxFact]
    [SupportedOSPlatform("linux")]
    public void A_data_folder_the_player_may_not_write_runs_the_game_unsaved_from_its_progress()
    {
        Directory.CreateDirectory(_root);
        File.SetUnixFileMode(_root, (UnixFileMode)Convert.ToInt32("755", 8));
        RunToEnd(3);
        string save = Path.Combine(DataDir, "pinfall.db");
        File.SetUnixFileMode(DataDir, (UnixFileMode)Convert.ToInt32("555", 8));
        byte[] before = File.ReadAllBytes(save);
        bool root = Environment.UserName == "root";

        using ChildGame child = ChildGame.StartThrough(
            root ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"] : [],
            ["--stress-store", "2", "--data-dir", DataDir],
            new Dictionary<string, string> { ["HOME"] = _root });

        Assert.True(child.WaitForExit() == 0, child.Error);
        Assert.Equal(["unsaved Gold 4", "unsaved Level 4", "unsaved Gold 5", "unsaved Level 5"], child.Lines);
        string warning = Assert.Single(child.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(save, warning);
        Assert.Contains("the game runs without saving, from the progress saved before", warning);
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(["pinfall.db"], Directory.GetFiles(DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void The_stress_goes_on_from_the_save_and_reports_every_committed_value()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, GameProgram.Run(["--stress-store", "2", "--data-dir", DataDir], output, error));
        Assert.Equal(0, GameProgram.Run(["--stress-store", "1", "--data-dir", DataDir], output, error));

        Assert.Equal(
            ["committed Gold 1", "committed Level 1", "committed Gold 2", "committed Level 2", "committed Gold 3", "committed Level 3"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal("", error.ToString());
        Assert.Equal((3, 3, ""), Saved());

        output.GetStringBuilder().Clear();
        Assert.Equal(0, GameProgram.Run(["--stress-store", "1", "--data-dir", DataDir, "--reset-progress"], output, error));
        Assert.StartsWith("committed Gold 1", output.ToString(), StringComparison.Ordinal);
    }
}
