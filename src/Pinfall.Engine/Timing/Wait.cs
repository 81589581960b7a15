namespace Pinfall.Engine.Timing;

/// <summary>What a coroutine may yield besides null (next frame) and another routine (wait for it).</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Resume after this many frames (1: the next frame).</summary>
    public static Wait Frames(int frames) => new WaitFrames(Math.Max(1, frames));

    /// <summary>Resume on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    internal sealed class WaitSeconds(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class WaitFrames(int frames) : Wait
    {
        public readonly int Count = frames;
    }

    internal sealed class WaitUntil(Func<bool> condition) : Wait
    {
        public readonly Func<bool> Condition = condition;
    }
}
