namespace Pinfall.Engine.UI;

/// <summary>Listeners called when a UI element acts (a button click).</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes every registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => listeners.RemoveAll(l => l == listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners in the order they were added; changes made meanwhile apply to the next call.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (Action listener in listeners.ToArray()) listener();
    }
}
