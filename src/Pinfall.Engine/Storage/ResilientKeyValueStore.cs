using System.Data.Common;
using Pinfall.Engine.Diagnostics;

namespace Pinfall.Engine.Storage;

/// <summary>
/// Keeps the game going when its save refuses a write (a full disk, a file made read-only, a failing
/// drive): the refused change is kept in memory, so the game reads back what it wrote, and is tried
/// again with every later write and once more at closing. A refused write leaves what is already on
/// disk as it was. The first refusal is one warning, and so is the write that gets through again.
/// </summary>
public sealed class ResilientKeyValueStore : IKeyValueStore
{
    private readonly Lock _gate = new();
    private readonly IKeyValueStore _inner;
    private readonly DiagnosticLog _log;

    // Changes not yet on disk, the latest of each key; null is a deleted key. A clear not yet
    // on disk comes before all of them.
    private readonly Dictionary<string, int?> _unsaved = new(StringComparer.Ordinal);
    private bool _clearUnsaved;
    private bool _refusing;
    private bool _disposed;

    /// <param name="inner">The save itself; this store owns it and disposes it.</param>
    /// <param name="log">Where the warnings go.</param>
    public ResilientKeyValueStore(IKeyValueStore inner, DiagnosticLog log)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(log);
        _inner = inner;
        _log = log;
    }

    /// <summary>Whether every change made so far is in the save (none is waiting in memory).</summary>
    public bool AllSaved
    {
        get
        {
            lock (_gate)
            {
                return _unsaved.Count == 0 && !_clearUnsaved;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_unsaved.TryGetValue(key, out int? value)) return value ?? defaultValue;
            return _clearUnsaved ? defaultValue : _inner.GetInt(key, defaultValue);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_unsaved.TryGetValue(key, out int? value)) return value is not null;
            return !_clearUnsaved && _inner.HasKey(key);
        }
    }

    public void SetInt(string key, int value) => Change(key, value);

    public void DeleteKey(string key) => Change(key, null);

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _unsaved.Clear();
            _clearUnsaved = true;
            Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_unsaved.Count > 0 || _clearUnsaved)
            {
                Flush();
                int lost = _unsaved.Count + (_clearUnsaved ? 1 : 0);
                if (lost > 0)
                    _log.Warning($"pinfall: {lost} change(s) of this session could not be written to the save; what was saved before is kept.");
            }
            _inner.Dispose();
        }
    }

    private void Change(string key, int? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            bool waiting = _unsaved.TryGetValue(key, out int? before);
            _unsaved[key] = value;
            try
            {
                Flush();
            }
            catch
            {
                // A fault that is not the save refusing reaches the caller, and the change it broke is not tried again.
                if (waiting) _unsaved[key] = before;
                else _unsaved.Remove(key);
                throw;
            }
        }
    }

    /// <summary>Writes the waiting changes, stopping at the first one the save refuses.</summary>
    private void Flush()
    {
        try
        {
            if (_clearUnsaved)
            {
                _inner.DeleteAll();
                _clearUnsaved = false;
            }
            foreach ((string key, int? value) in _unsaved)
            {
                if (value is int number) _inner.SetInt(key, number);
                else _inner.DeleteKey(key);
                _unsaved.Remove(key);
            }
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            if (!_refusing)
            {
                _refusing = true;
                _log.Warning($"pinfall: the save cannot be written just now ({OneLine(e.Message)}); the game goes on, keeps this session's changes in memory and tries again with every change.");
            }
            return;
        }
        if (_refusing)
        {
            _refusing = false;
            _log.Warning("pinfall: the save can be written again; every change of this session is in it.");
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").TrimEnd('.');
}
