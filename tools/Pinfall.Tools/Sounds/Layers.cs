using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Sounds;

/// <summary>Small building blocks the effect recipes share. Each returns a fresh layer for a <see cref="Mixer"/>.</summary>
internal static class Layers
{
    /// <summary>A sine that starts at once and dies away exponentially; the basis of pings and chimes.</summary>
    public static SampleBuffer Ping(int rate, double frequency, double decay, double attack = 0.001)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, attack + decay * 7);
        Oscillator sine = new(Waveform.Sine, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            buffer[i] = sine.Next(frequency) * Envelope.Hit(t, attack, decay);
        }
        return buffer;
    }

    /// <summary>A struck metal object: inharmonic sine partials of <paramref name="ratios"/>, the higher ones dying sooner.</summary>
    public static SampleBuffer Metal(int rate, double frequency, double[] ratios, double decay, double detune = 0)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, decay * 6);
        for (int k = 0; k < ratios.Length; k++)
        {
            if (frequency * ratios[k] > rate * 0.4)
            {
                // Past what the rate can hold it would fold back as a stray low whistle.
                continue;
            }
            double gain = 1.0 / (1 + k);
            double partialDecay = decay / (1 + 0.6 * k);
            buffer.Mix(Ping(rate, frequency * ratios[k], partialDecay, 0.0005).Samples, 0, gain);
            if (detune != 0)
            {
                // A close twin beats against each partial: the shimmer of a real coin or bell.
                buffer.Mix(Ping(rate, frequency * ratios[k] * (1 + detune), partialDecay, 0.0005).Samples, 0, gain * 0.6);
            }
        }
        return buffer;
    }

    /// <summary>A sine gliding along <paramref name="pitch"/> under a hit envelope: thuds, bubbles, blips.</summary>
    public static SampleBuffer Glide(int rate, Sweep pitch, double attack, double decay, double length = 0)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, length > 0 ? length : attack + decay * 6);
        Oscillator sine = new(Waveform.Sine, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            buffer[i] = sine.Next(pitch.At(t)) * Envelope.Hit(t, attack, decay);
        }
        // A length shorter than the decay would end on a jump.
        buffer.FadeEdges(0, Math.Min(0.01, buffer.Seconds / 4));
        return buffer;
    }

    /// <summary>Noise through a band-pass whose centre follows <paramref name="center"/>, shaped by <paramref name="level"/> (a function of time).</summary>
    public static SampleBuffer BandNoise(int rate, double seconds, ulong seed, Sweep center, double q, Func<double, double> level, bool pink = false)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, seconds);
        NoiseGenerator noise = new(seed);
        BiquadFilter band = BiquadFilter.BandPass(center.From, q, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            band.SetBandPass(center.At(t), q);
            buffer[i] = band.Process(pink ? noise.Pink() : noise.White()) * level(t);
        }
        return buffer;
    }

    /// <summary>A short tick of high noise: a click, a snap, teeth meeting.</summary>
    public static SampleBuffer Tick(int rate, ulong seed, double cutoff, double decay)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, decay * 7);
        NoiseGenerator noise = new(seed);
        OnePoleHighPass high = new(cutoff, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            buffer[i] = high.Process(noise.White()) * Envelope.Hit(t, 0.0002, decay);
        }
        return buffer;
    }

    /// <summary>
    /// A slowly wandering value around 0 (about -1..1): random targets every <paramref name="interval"/>
    /// seconds, smoothed. Gives flutter, gurgle and roughness.
    /// </summary>
    public static double[] Wander(int rate, double seconds, ulong seed, double interval)
    {
        int length = (int)Math.Ceiling(seconds * rate);
        double[] values = new double[length];
        Rng rng = new(seed);
        int hold = Math.Max(1, (int)(interval * rate));
        OnePoleLowPass smooth = new(1 / (interval * 2), rate);
        double target = rng.Bipolar();
        for (int i = 0; i < length; i++)
        {
            if (i % hold == 0)
            {
                target = rng.Bipolar();
            }
            values[i] = smooth.Process(target) * 1.6;
        }
        return values;
    }

    /// <summary>Plays a <see cref="Pattern"/> once (no wrapping) with steps of <paramref name="stepSeconds"/>.</summary>
    public static SampleBuffer Play(int rate, Instrument instrument, string pattern, double stepSeconds, double tail)
    {
        Pattern notes = Pattern.Parse(pattern);
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, notes.Steps * stepSeconds + tail);
        foreach (NoteEvent e in notes.Events)
        {
            SampleBuffer note = instrument.Render(e.Note, e.Steps * stepSeconds, e.Velocity, rate);
            buffer.Mix(note.Samples, buffer.IndexAt(e.Step * stepSeconds));
        }
        return buffer;
    }

    /// <summary>Scales a layer so its peak is 1, so recipes can set layer levels directly.</summary>
    public static SampleBuffer Level(SampleBuffer layer)
    {
        layer.Normalize(0);
        return layer;
    }
}
