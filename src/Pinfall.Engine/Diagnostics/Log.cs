namespace Pinfall.Engine.Diagnostics;

/// <summary>
/// The game code's log: <c>Log.Debug("...")</c> and <c>Log.Warning("...")</c> go to the log of the world
/// running on this thread, or to standard error (without debug lines) when no world is.
/// </summary>
public static class Log
{
    private static readonly DiagnosticLog Fallback = DiagnosticLog.StandardError();

    private static DiagnosticLog Current => GameWorld.Current?.Log ?? Fallback;

    /// <inheritdoc cref="DiagnosticLog.Debug"/>
    public static void Debug(string line) => Current.Debug(line);

    /// <inheritdoc cref="DiagnosticLog.Warning"/>
    public static void Warning(string line) => Current.Warning(line);
}
