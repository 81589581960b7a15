namespace Pinfall.Engine.Timing;

/// <summary>
/// Game time of one world. The host advances it once a frame; inside a physics step the step's time
/// and length are reported instead, so code run from FixedUpdate sees the step time.
/// </summary>
public sealed class GameClock
{
    public const double DefaultFixedDeltaTime = 0.02;

    private double frameTime;
    private double frameDelta;
    private double realTime;
    private double realDelta;
    private double fixedTime;
    private bool inFixedStep;

    /// <summary>Seconds of game time at the start of this frame (the step's time inside a physics step).</summary>
    public double Time => inFixedStep ? fixedTime : frameTime;

    /// <summary>Length of this frame, or the physics step inside a physics step.</summary>
    public double DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Length of a physics step.</summary>
    public double FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game time of the last physics step.</summary>
    public double FixedTime => fixedTime;

    /// <summary>
    /// Seconds of frames run, paused or not: what a card shown over a paused game counts its own
    /// seconds by. It never stands still, and game rules never read it.
    /// </summary>
    public double RealTime => realTime;

    /// <summary>Length of this frame whether the game is paused or not.</summary>
    public double RealDeltaTime => realDelta;

    /// <summary>Frames run so far, paused or not; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Time of the frame itself, whatever phase is running.</summary>
    internal double FrameTime => frameTime;

    internal bool InFixedStep => inFixedStep;

    internal void BeginFrame(double delta) => BeginFrame(delta, delta);

    /// <summary>A frame of <paramref name="realDelta"/> seconds, of which <paramref name="gameDelta"/> count as game time (none while paused).</summary>
    internal void BeginFrame(double gameDelta, double realDelta)
    {
        FrameCount++;
        frameDelta = gameDelta;
        frameTime += gameDelta;
        this.realDelta = realDelta;
        realTime += realDelta;
    }

    internal void BeginFixedStep()
    {
        fixedTime += FixedDeltaTime;
        inFixedStep = true;
    }

    internal void EndFixedStep() => inFixedStep = false;
}
