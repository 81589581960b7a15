namespace Pinfall.Tools.Synthesis;

/// <summary>
/// An echo: the sound comes back after a delay, each repeat quieter and a little duller than the last.
/// </summary>
public sealed class FeedbackDelay : ISampleProcessor
{
    private readonly double[] line;
    private readonly double feedback;
    private readonly double wet;
    private readonly OnePoleLowPass? damping;
    private int position;

    /// <param name="delay">Seconds between repeats.</param>
    /// <param name="feedback">Share of each repeat fed back into the next (below 1).</param>
    /// <param name="wet">Level of the repeats against the dry sound.</param>
    /// <param name="sampleRate">Samples per second.</param>
    /// <param name="damping">Corner in Hz of a low-pass in the loop that dulls each repeat; none when null.</param>
    public FeedbackDelay(double delay, double feedback, double wet, int sampleRate, double? damping = null)
    {
        if (feedback is < 0 or >= 1)
        {
            throw new ArgumentOutOfRangeException(nameof(feedback), feedback, "Feedback must be in [0, 1).");
        }
        int length = (int)Math.Round(delay * sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length, nameof(delay));
        line = new double[length];
        this.feedback = feedback;
        this.wet = wet;
        this.damping = damping is double corner ? new OnePoleLowPass(corner, sampleRate) : null;
    }

    public double Process(double input)
    {
        double echoed = line[position];
        line[position] = input + feedback * (damping?.Process(echoed) ?? echoed);
        position = position + 1 == line.Length ? 0 : position + 1;
        return input + wet * echoed;
    }
}
