namespace Pinfall.Tools.Synthesis;

/// <summary>A value gliding from one end to the other over a time, then staying there: pitch drops, filter sweeps.</summary>
public readonly struct Sweep
{
    private readonly double logRatio;

    public Sweep(double from, double to, double duration, SweepShape shape = SweepShape.Exponential)
    {
        if (shape == SweepShape.Exponential && (from <= 0 || to <= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(from), "An exponential sweep needs positive ends.");
        }
        From = from;
        To = to;
        Duration = duration;
        Shape = shape;
        logRatio = shape == SweepShape.Exponential ? PortableMath.Log(to / from) : 0;
    }

    public double From { get; }

    public double To { get; }

    public double Duration { get; }

    public SweepShape Shape { get; }

    /// <summary>The value <paramref name="time"/> seconds in.</summary>
    public double At(double time)
    {
        if (time <= 0 || Duration <= 0)
        {
            return time <= 0 ? From : To;
        }
        if (time >= Duration)
        {
            return To;
        }
        double u = time / Duration;
        return Shape == SweepShape.Linear ? From + (To - From) * u : From * PortableMath.Exp(logRatio * u);
    }
}
