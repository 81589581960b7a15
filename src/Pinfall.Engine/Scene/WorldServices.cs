namespace Pinfall.Engine.Scene;

/// <summary>
/// Outside services a host hands to the game of one world (an ad network, remote settings, analytics),
/// found by the interface the game asks for. The engine knows none of them; the game defines the
/// interfaces and what to do when a host gives none.
/// </summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> byType = new();

    /// <summary>Makes <paramref name="service"/> the world's <typeparamref name="T"/>, replacing any earlier one.</summary>
    public WorldServices Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        byType[typeof(T)] = service;
        return this;
    }

    /// <summary>The world's <typeparamref name="T"/>, or null when the host gave none.</summary>
    public T? Get<T>() where T : class => byType.TryGetValue(typeof(T), out object? service) ? (T)service : null;
}
