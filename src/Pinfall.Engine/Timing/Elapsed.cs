namespace Pinfall.Engine.Timing;

/// <summary>
/// A span of game time, compared with a threshold the way the scheduler decides that a delay is due.
/// Game time is a sum of frame lengths, so a span that is exactly a whole number of frames can come out
/// a hair short of or past the round figure it stands for (60 frames of 1/60 s against 1 s, ten 0.02 s
/// steps against 0.2 s). Every comparison allows <see cref="Tolerance"/>, far below a frame, so that a
/// rule decides on the frame its figure names, whatever frame it started on and however long the game runs.
/// </summary>
public readonly struct Elapsed
{
    /// <summary>A millionth of a second: the float rounding of a threshold such as 0.2, and far under a frame.</summary>
    public const double Tolerance = 1e-6;

    public Elapsed(double seconds) => Seconds = seconds;

    /// <summary>The span as measured, in seconds.</summary>
    public double Seconds { get; }

    /// <summary>The game time from <paramref name="start"/> to <paramref name="now"/>.</summary>
    public static Elapsed Between(double start, double now) => new(now - start);

    /// <summary>At least <paramref name="seconds"/> have passed ("stops after 1 s").</summary>
    public bool AtLeast(double seconds) => Seconds + Tolerance >= seconds;

    /// <summary>Less than <paramref name="seconds"/> have passed ("a second win within 2 s"): the opposite of <see cref="AtLeast"/>.</summary>
    public bool Below(double seconds) => !AtLeast(seconds);

    /// <summary>No more than <paramref name="seconds"/> have passed ("a tap of up to 0.5 s").</summary>
    public bool AtMost(double seconds) => Seconds - Tolerance <= seconds;

    /// <summary>More than <paramref name="seconds"/> have passed: the opposite of <see cref="AtMost"/>.</summary>
    public bool Over(double seconds) => !AtMost(seconds);

    public override string ToString() => $"{Seconds:0.######} s";
}
