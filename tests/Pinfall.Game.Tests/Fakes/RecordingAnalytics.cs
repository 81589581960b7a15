using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Fakes;

/// <summary>An analytics sink that keeps every event in order, for tests to read back.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    /// <summary>The name the login event is kept under.</summary>
    public const string Login = "login";

    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void LogLogin() => Events.Add((Login, []));

    /// <summary>Forgets what was logged so far.</summary>
    public void Clear() => Events.Clear();

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));

    /// <summary>The events logged since the mark <paramref name="from"/> (an earlier <see cref="Count"/>).</summary>
    public IEnumerable<(string Name, AnalyticsParameter[] Parameters)> Since(int from) => Events.Skip(from);

    public int Count => Events.Count;

    /// <summary>The last event of that name; fails when there is none.</summary>
    /// <summary>The parameters of the one event of that name; fails unless exactly one was logged.</summary>
    public AnalyticsParameter[] Single(string name) => Assert.Single(Events, e => e.Name == name).Parameters;

    public AnalyticsParameter[] Last(string name)
    {
        for (int i = Events.Count - 1; i >= 0; i--)
            if (Events[i].Name == name) return Events[i].Parameters;
        throw new InvalidOperationException($"no '{name}' event was logged; logged: {string.Join(", ", Names)}");
    }

    /// <summary>The integer parameter <paramref name="parameter"/> of the last event of that name.</summary>
    public int IntOf(string name, string parameter) => (int)Last(name).Single(p => p.Name == parameter).Value;
}
