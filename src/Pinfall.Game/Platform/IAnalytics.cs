namespace Pinfall.Game.Platform;

/// <summary>Where the game's analytics events go. Logging never fails the game: a sink that cannot write drops events.</summary>
public interface IAnalytics
{
    /// <summary>The predefined event of a player's session starting.</summary>
    void LogLogin();

    /// <summary>An event with integer or string parameters, in the order given.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
