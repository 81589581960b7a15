namespace Pinfall.Engine.Storage;

/// <summary>
/// A store that lives only as long as the process: for tests and the headless host.
/// Behaves like the on-disk store, including refusing use after disposal.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    // Ordinal, like the BINARY collation the on-disk store compares keys with.
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _disposed;

    public int GetInt(string key, int defaultValue = 0)
    {
        Check(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        Check(key);
        _values[key] = value;
    }

    public bool HasKey(string key)
    {
        Check(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        Check(key);
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
    }

    /// <summary>A copy of everything stored right now; later writes do not show through it.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new Dictionary<string, int>(_values, StringComparer.Ordinal).AsReadOnly();
    }

    public void Dispose() => _disposed = true;

    private void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
    }
}
