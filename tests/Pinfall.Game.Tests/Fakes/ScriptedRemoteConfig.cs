using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Fakes;

/// <summary>
/// A remote settings service whose fetch a test ends when it likes, from any thread, with the values
/// it publishes or with a failure. Activating makes the last completed fetch's values current.
/// </summary>
internal sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    private readonly Lock gate = new();
    private TaskCompletionSource? fetch;
    private Dictionary<string, string> fetched = new();
    private Dictionary<string, string> active = new();

    public int Fetches { get; private set; }

    public int Activations { get; private set; }

    /// <summary>Values active before this run's fetch, as an earlier run would have left them.</summary>
    public void SetActive(params (string Key, string Value)[] values)
    {
        lock (gate) active = values.ToDictionary(v => v.Key, v => v.Value);
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Assert.Equal(TimeSpan.Zero, cacheExpiration);
        lock (gate)
        {
            Fetches++;
            fetch = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return fetch.Task;
        }
    }

    /// <summary>The fetch completes with these values.</summary>
    public void Publish(params (string Key, string Value)[] values)
    {
        TaskCompletionSource done;
        lock (gate)
        {
            done = fetch ?? throw new InvalidOperationException("no fetch was started");
            fetched = values.ToDictionary(v => v.Key, v => v.Value);
        }
        done.SetResult();
    }

    /// <summary>The fetch fails; nothing new is fetched.</summary>
    public void Fail()
    {
        TaskCompletionSource done;
        lock (gate) done = fetch ?? throw new InvalidOperationException("no fetch was started");
        done.SetException(new IOException("the settings server did not answer"));
    }

    public void ActivateFetched()
    {
        lock (gate)
        {
            Activations++;
            foreach ((string key, string value) in fetched) active[key] = value;
            fetched = new();
        }
    }

    public string GetValue(string key)
    {
        lock (gate) return active.TryGetValue(key, out string? value) ? value : "";
    }
}
