using System.Globalization;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Storage;
using Pinfall.Game.Flow;

namespace Pinfall.Desktop.Launch;

/// <summary>
/// <c>--stress-store N</c>, automation without a window: the save is opened as the game opens it, then N
/// rounds each write the next round's number as the coins and then as the level reached, going on from
/// what the save holds (a round an earlier run left half done is finished first).
/// After every write one line goes to standard output: <c>committed Gold 17</c> once the value is in the
/// save, <c>unsaved Gold 17</c> while it is only held in memory (a save that refuses writes). A test kills
/// the program at any moment and checks the save against the last line it read.
/// </summary>
public static class StoreStress
{
    /// <summary>Runs the rounds; the exit code is 0 when they are all done.</summary>
    public static int Run(LaunchOptions options, int rounds, string dataDirectory, TextWriter output, DiagnosticLog log,
        Func<string, DiagnosticLog, IKeyValueStore>? openSave = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        using IKeyValueStore store = SaveStore.Open(dataDirectory, log, openSave);
        if (options.ResetProgress) store.DeleteAll();

        int coins = store.GetInt(GameConstants.GOLD);
        int level = store.GetInt(GameConstants.LEVEL);
        log.Debug($"pinfall: store stress: {rounds} round(s) from {GameConstants.GOLD} {coins}, {GameConstants.LEVEL} {level}");
        // A round cut short by a kill is finished first, so the level is always the coins or one behind.
        int round = Math.Max(coins, level);
        if (level < round) Write(store, GameConstants.LEVEL, round, output);
        for (int i = 0; i < rounds; i++)
        {
            round++;
            Write(store, GameConstants.GOLD, round, output);
            Write(store, GameConstants.LEVEL, round, output);
        }
        return 0;
    }

    private static void Write(IKeyValueStore store, string key, int value, TextWriter output)
    {
        store.SetInt(key, value);
        string state = store is ResilientKeyValueStore { AllSaved: true } ? "committed" : "unsaved";
        // Flushed line by line: whatever the reader has seen is what was reported.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{state} {key} {value}"));
        output.Flush();
    }
}
