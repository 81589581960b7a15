namespace Pinfall.Engine.Storage;

/// <summary>
/// Integers that outlive the process: progress, coins, settings.
/// An absent key always means the fresh-install value.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>Returns the value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it is durable by the time the call returns.</summary>
    void SetInt(string key, int value);

    /// <summary>Whether a value (an explicit 0 included) is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/> if present, so it reads as the default again.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key, leaving the store as on a fresh install.</summary>
    void DeleteAll();
}
