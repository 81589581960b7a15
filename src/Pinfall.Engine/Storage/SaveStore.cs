using Pinfall.Engine.Diagnostics;

namespace Pinfall.Engine.Storage;

/// <summary>How the game opens its save: never in a way that stops the game.</summary>
public static class SaveStore
{
    /// <summary>
    /// The save in <paramref name="dataDirectory"/>, in a store whose refused writes are kept in memory
    /// (<see cref="ResilientKeyValueStore"/>). When the save cannot be opened for writing at all (a folder
    /// that cannot be written, a save that is a folder), one warning says so and the game runs without
    /// saving: on what the save held, if it can still be read, else on a fresh start.
    /// </summary>
    /// <param name="open">Opens the save for writing; <see cref="SqliteKeyValueStore.Open(string, DiagnosticLog?)"/> unless a test gives another.</param>
    public static IKeyValueStore Open(string dataDirectory, DiagnosticLog log, Func<string, DiagnosticLog, IKeyValueStore>? open = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        open ??= (folder, warnings) => SqliteKeyValueStore.Open(folder, warnings);

        IKeyValueStore save;
        try
        {
            save = open(dataDirectory, log);
        }
        catch (IOException e)
        {
            IReadOnlyDictionary<string, int>? kept = SqliteKeyValueStore.ReadWithoutWriting(dataDirectory);
            string from = kept is { Count: > 0 } ? "from the progress saved before" : "from a fresh start";
            log.Warning($"pinfall: {e.Message.ReplaceLineEndings(" ").TrimEnd('.')}; the game runs without saving, {from}.");
            var memory = new InMemoryKeyValueStore();
            foreach ((string key, int value) in kept ?? new Dictionary<string, int>())
                memory.SetInt(key, value);
            return memory;
        }
        return new ResilientKeyValueStore(save, log);
    }
}
