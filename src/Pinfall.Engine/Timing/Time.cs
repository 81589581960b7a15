namespace Pinfall.Engine.Timing;

/// <summary>The running world's clock, for game code: <c>Time.time</c>, <c>Time.deltaTime</c>.</summary>
public static class Time
{
    private static GameClock Clock => GameWorld.RequireCurrent().Clock;

    /// <summary>Seconds of game time at the start of this frame (of this step inside FixedUpdate).</summary>
    public static float time => (float)Clock.Time;

    public static double timeAsDouble => Clock.Time;

    /// <summary>This frame's length, or the physics step's length inside FixedUpdate.</summary>
    public static float deltaTime => (float)Clock.DeltaTime;

    public static float fixedDeltaTime => (float)Clock.FixedDeltaTime;

    public static long frameCount => Clock.FrameCount;
}
