using Pinfall.Engine.Audio;

namespace Pinfall.Tools.Synthesis;

/// <summary>A mono sound being built, as doubles around -1..1, before it is rounded to 16 bits.</summary>
public sealed class SampleBuffer
{
    private readonly double[] samples;

    public SampleBuffer(int sampleRate, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        SampleRate = sampleRate;
        samples = new double[length];
    }

    public int SampleRate { get; }

    public int Length => samples.Length;

    /// <summary>Playing time in seconds.</summary>
    public double Seconds => (double)samples.Length / SampleRate;

    public Span<double> Samples => samples;

    public double this[int index]
    {
        get => samples[index];
        set => samples[index] = value;
    }

    /// <summary>A silent buffer long enough for <paramref name="seconds"/>.</summary>
    public static SampleBuffer OfSeconds(int sampleRate, double seconds) =>
        new(sampleRate, (int)Math.Ceiling(seconds * sampleRate));

    /// <summary>The sample index at <paramref name="seconds"/> from the start.</summary>
    public int IndexAt(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds <paramref name="source"/> starting at sample <paramref name="offset"/>; what falls outside is dropped.</summary>
    public void Mix(ReadOnlySpan<double> source, int offset, double gain = 1)
    {
        for (int i = Math.Max(0, -offset); i < source.Length && offset + i < samples.Length; i++)
        {
            samples[offset + i] += source[i] * gain;
        }
    }

    /// <summary>Adds <paramref name="source"/> as if this buffer repeated forever: what runs off the end comes in at the start.</summary>
    public void MixWrapped(ReadOnlySpan<double> source, int offset, double gain = 1)
    {
        if (samples.Length == 0)
        {
            return;
        }
        int at = ((offset % samples.Length) + samples.Length) % samples.Length;
        for (int i = 0; i < source.Length; i++)
        {
            samples[at] += source[i] * gain;
            at = at + 1 == samples.Length ? 0 : at + 1;
        }
    }

    /// <summary>Runs every sample through <paramref name="processor"/> in order.</summary>
    public void Process(ISampleProcessor processor)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = processor.Process(samples[i]);
        }
    }

    /// <summary>
    /// Runs a loop through <paramref name="processor"/> twice and keeps the second pass, so echoes and
    /// filter memory from the end carry over into the start as they do when the loop plays on.
    /// </summary>
    public void ProcessLooped(ISampleProcessor processor)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            processor.Process(samples[i]);
        }
        Process(processor);
    }

    public void Scale(double gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Largest absolute sample.</summary>
    public double Peak()
    {
        double peak = 0;
        foreach (double s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    /// <summary>Root mean square level.</summary>
    public double Rms()
    {
        if (samples.Length == 0)
        {
            return 0;
        }
        double sum = 0;
        foreach (double s in samples)
        {
            sum += s * s;
        }
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Pushes the sound into <see cref="PortableMath.SoftClip"/>; a higher <paramref name="drive"/> squashes more.</summary>
    public void SoftClip(double drive)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = PortableMath.SoftClip(samples[i] * drive);
        }
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> below full scale. Silence stays silent.</summary>
    public void Normalize(double peakDb)
    {
        double peak = Peak();
        if (peak > 0)
        {
            Scale(PortableMath.DbToGain(peakDb) / peak);
        }
    }

    /// <summary>Straight fades at both ends, so a sound never starts or stops on a jump (a click).</summary>
    public void FadeEdges(double fadeIn, double fadeOut)
    {
        int inCount = Math.Min(IndexAt(fadeIn), samples.Length);
        for (int i = 0; i < inCount; i++)
        {
            samples[i] *= (double)i / inCount;
        }
        int outCount = Math.Min(IndexAt(fadeOut), samples.Length);
        for (int i = 0; i < outCount; i++)
        {
            samples[samples.Length - 1 - i] *= (double)i / outCount;
        }
    }

    /// <summary>Rounds to a 16-bit mono clip; anything past full scale is held at it.</summary>
    public AudioClip ToClip(string name)
    {
        short[] pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double scaled = Math.Round(samples[i] * short.MaxValue);
            pcm[i] = (short)Math.Clamp(scaled, -short.MaxValue, short.MaxValue);
        }
        return AudioClip.FromSamples(name, SampleRate, 1, pcm);
    }
}
