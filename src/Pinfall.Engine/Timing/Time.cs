namespace Pinfall.Engine.Timing;

/// <summary>The running world's clock, for game code: <c>Time.time</c>, <c>Time.deltaTime</c>.</summary>
public static class Time
{
    private static GameClock Clock => GameWorld.RequireCurrent().Clock;

    /// <summary>Seconds of game time at the start of this frame (of this step inside FixedUpdate).</summary>
    public static float time => (float)Clock.Time;

    /// <summary>As <see cref="time"/>, at full precision: what a start time is stored as, so that spans stay exact after hours of play.</summary>
    public static double timeAsDouble => Clock.Time;

    /// <summary>This frame's length, or the physics step's length inside FixedUpdate.</summary>
    public static float deltaTime => (float)Clock.DeltaTime;

    /// <summary>As <see cref="deltaTime"/>, at full precision, for spans summed step by step.</summary>
    public static double deltaTimeAsDouble => Clock.DeltaTime;

    /// <summary>This frame's length even while the game is paused: for a card that runs over a paused game.</summary>
    public static float unscaledDeltaTime => (float)Clock.RealDeltaTime;

    /// <summary>Seconds of frames run, paused or not.</summary>
    public static double unscaledTimeAsDouble => Clock.RealTime;

    public static float fixedDeltaTime => (float)Clock.FixedDeltaTime;

    public static long frameCount => Clock.FrameCount;

    /// <summary>
    /// The game time since <paramref name="start"/> (a <see cref="timeAsDouble"/> taken earlier), to be
    /// compared with a threshold: <c>Time.Since(pressedAt).AtMost(0.5)</c>.
    /// </summary>
    public static Elapsed Since(double start) => Elapsed.Between(start, Clock.Time);
}
