namespace Pinfall.Engine.UI;

/// <summary>Listeners called with a value when a UI element changes (a slider's value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes every registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener) => listeners.RemoveAll(l => l == listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners in the order they were added; changes made meanwhile apply to the next call.</summary>
    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (Action<T> listener in listeners.ToArray()) listener(value);
    }
}
