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

    /// <summary>Frames run so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Time of the frame itself, whatever phase is running.</summary>
    internal double FrameTime => frameTime;

    internal bool InFixedStep => inFixedStep;

    internal void BeginFrame(double delta)
    {
        FrameCount++;
        frameDelta = delta;
        frameTime += delta;
    }

    internal void BeginFixedStep()
    {
        fixedTime += FixedDeltaTime;
        inFixedStep = true;
    }

    internal void EndFixedStep() => inFixedStep = false;
}
