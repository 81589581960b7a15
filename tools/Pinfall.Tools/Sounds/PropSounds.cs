using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Sounds;

/// <summary>Things the player touches: buttons, pins, ropes, the chest and its gold.</summary>
internal static class PropSounds
{
    /// <summary>A soft UI tap: a quick falling blip and a tiny tick.</summary>
    public static SampleBuffer Tap(int rate)
    {
        Mixer mix = new(rate, 0.06);
        mix.Add(Layers.Level(Layers.Glide(rate, new Sweep(1500, 850, 0.02), 0.0008, 0.011, 0.06)), 0, 1);
        mix.Add(Layers.Level(Layers.Tick(rate, 11, 2500, 0.0015)), 0, 0.25);
        mix.Bus.Process(new OnePoleLowPass(6000, rate));
        return mix.Bus;
    }

    /// <summary>A pin that will not move: a dull knock of thick metal.</summary>
    public static SampleBuffer PinBlock(int rate)
    {
        Mixer mix = new(rate, 0.4);
        mix.Add(Layers.Level(Layers.Glide(rate, new Sweep(170, 95, 0.04), 0.001, 0.05)), 0, 1);
        mix.Add(Layers.Level(Layers.Metal(rate, 430, [1, 1.58, 2.43, 3.31, 4.6], 0.08)), 0.001, 0.55);
        SampleBuffer knock = Layers.Tick(rate, 12, 300, 0.006);
        knock.Process(new OnePoleLowPass(1500, rate));
        mix.Add(Layers.Level(knock), 0, 0.5);
        // Dull: no ring above the knock.
        mix.Bus.Process(new OnePoleLowPass(2600, rate));
        return mix.Bus;
    }

    /// <summary>A pin drawn out of its hole: a rising metal scrape that ends on a click.</summary>
    public static SampleBuffer DragPin(int rate)
    {
        const double slide = 0.34;
        Mixer mix = new(rate, 0.46);
        double[] grain = Layers.Wander(rate, slide, 13, 0.004);
        SampleBuffer scrape = Layers.BandNoise(rate, slide, 14, new Sweep(1300, 4200, slide), 5,
            t => Envelope.Swell(t, slide, 0.8) * (0.65 + 0.35 * Math.Abs(grain[Math.Min((int)(t * rate), grain.Length - 1)])));
        mix.Add(Layers.Level(scrape), 0, 0.8);

        SampleBuffer whine = SampleBuffer.OfSeconds(rate, slide);
        Oscillator saw = new(Waveform.Saw, rate);
        BiquadFilter body = BiquadFilter.BandPass(2200, 1.5, rate);
        Sweep rise = new(520, 1250, slide);
        for (int i = 0; i < whine.Length; i++)
        {
            double t = (double)i / rate;
            whine[i] = body.Process(saw.Next(rise.At(t))) * Envelope.Swell(t, slide, 0.75);
        }
        mix.Add(Layers.Level(whine), 0, 0.3);

        mix.Add(Layers.Level(Layers.Metal(rate, 3150, [1, 1.62, 2.2], 0.018)), slide - 0.01, 0.6);
        mix.Add(Layers.Level(Layers.Tick(rate, 15, 3000, 0.002)), slide - 0.01, 0.5);
        mix.Add(Layers.Level(Layers.Ping(rate, 950, 0.02)), slide - 0.01, 0.35);
        return mix.Bus;
    }

    /// <summary>A rope cut through: a swish rising in pitch, then the snap of the fibres.</summary>
    public static SampleBuffer CutRope(int rate)
    {
        const double swing = 0.16;
        Mixer mix = new(rate, 0.32);
        mix.Add(Layers.Level(Layers.BandNoise(rate, swing + 0.01, 16, new Sweep(700, 4800, swing), 1.5,
            t => Envelope.Swell(t, swing + 0.01, 0.8))), 0, 0.7);
        mix.Add(Layers.Level(Layers.Tick(rate, 17, 2500, 0.012)), swing - 0.01, 1);
        mix.Add(Layers.Level(Layers.Glide(rate, new Sweep(340, 120, 0.03), 0.001, 0.035)), swing - 0.01, 0.6);
        Rng rng = new(18);
        for (int k = 0; k < 4; k++)
        {
            // Loose fibres giving way just after the cut.
            double at = swing + 0.01 + 0.015 * k + rng.Range(0, 0.01);
            mix.Add(Layers.Level(Layers.Tick(rate, 19 + (ulong)k, 3500, 0.002)), at, 0.35 - 0.07 * k);
        }
        return mix.Bus;
    }

    /// <summary>A wooden chest: the lid creaks open, knocks back, and the treasure sparkles.</summary>
    public static SampleBuffer BoxOpen(int rate)
    {
        Mixer mix = new(rate, 1.75);
        mix.Add(Layers.Level(Creak(rate, 0.7)), 0, 0.75);
        SampleBuffer thunk = Layers.Glide(rate, new Sweep(150, 95, 0.05), 0.002, 0.06);
        mix.Add(Layers.Level(thunk), 0.68, 0.45);

        SampleBuffer sparkle = SampleBuffer.OfSeconds(rate, 1.0);
        double[] notes = [79, 84, 88, 91, 96, 100];
        for (int k = 0; k < notes.Length; k++)
        {
            SampleBuffer chime = Layers.Metal(rate, Pitch.Frequency(notes[k]), [1, 2.76, 5.4], 0.22, 0.002);
            sparkle.Mix(chime.Samples, sparkle.IndexAt(0.055 * k), 0.9 - 0.06 * k);
        }
        Rng rng = new(20);
        for (int k = 0; k < 9; k++)
        {
            double at = 0.2 + rng.Range(0, 0.5);
            sparkle.Mix(Layers.Ping(rate, rng.Range(5000, 8500), 0.04).Samples, sparkle.IndexAt(at), rng.Range(0.1, 0.3));
        }
        sparkle.Process(new FeedbackDelay(0.09, 0.3, 0.35, rate, 5000));
        mix.Add(Layers.Level(sparkle), 0.74, 0.8);
        return mix.Bus;
    }

    /// <summary>Gold coins tumbling: bright pings at uneven times, each coin a little out of tune with the last.</summary>
    public static SampleBuffer BoneGold(int rate)
    {
        Mixer mix = new(rate, 1.0);
        Rng rng = new(21);
        double[] times = [0, 0.06, 0.13, 0.19, 0.3, 0.38, 0.5, 0.58];
        foreach (double time in times)
        {
            double at = time + rng.Range(0, 0.015);
            double pitch = 2700 * rng.Range(0.92, 1.08);
            double loud = rng.Range(0.55, 1) * (1 - 0.6 * time);
            mix.Add(Layers.Level(Layers.Metal(rate, pitch, [1, 1.52, 2.27, 2.98], 0.12, 0.004)), at, loud);
            mix.Add(Layers.Level(Layers.Tick(rate, 22 + (ulong)(time * 100), 4000, 0.0015)), at, loud * 0.35);
        }
        mix.Bus.Process(new FeedbackDelay(0.055, 0.2, 0.18, rate, 6000));
        return mix.Bus;
    }

    // Stick-slip: the hinge grabs and lets go many times a second; each release rings the wood.
    private static SampleBuffer Creak(int rate, double seconds)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, seconds);
        Rng rng = new(23);
        BiquadFilter[] wood =
        [
            BiquadFilter.BandPass(520, 9, rate),
            BiquadFilter.BandPass(1150, 11, rate),
            BiquadFilter.BandPass(2350, 12, rate),
        ];
        double[] woodGain = [1, 0.7, 0.35];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            // The grab rate bends up then down as the lid swings: the creak's "voice".
            double slips = 38 + 55 * Envelope.Swell(t, seconds, 0.45) + 8 * PortableMath.Sin(PortableMath.TwoPi * 3 * t);
            phase += slips / rate;
            double impulse = 0;
            if (phase >= 1)
            {
                phase -= 1;
                impulse = rng.Range(0.6, 1);
            }
            double sum = 0;
            for (int k = 0; k < wood.Length; k++)
            {
                sum += woodGain[k] * wood[k].Process(impulse);
            }
            buffer[i] = sum * Envelope.Swell(t, seconds, 0.3);
        }
        // Each slip is a sharp edge; the wood itself does not ring that high.
        buffer.Process(new OnePoleLowPass(3500, rate));
        return buffer;
    }
}
