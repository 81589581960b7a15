using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Sounds;

/// <summary>What falls and flows in the levels: lava, water, rocks, and the steam when lava meets water.</summary>
internal static class WorldSounds
{
    /// <summary>Thick lava pouring: a low bed with slow, deep bubbles glugging through it.</summary>
    public static SampleBuffer LavaFall(int rate)
    {
        const double length = 1.3;
        Mixer mix = new(rate, length);
        SampleBuffer bed = SampleBuffer.OfSeconds(rate, length);
        NoiseGenerator noise = new(71);
        OnePoleLowPass thick = new(320, rate);
        for (int i = 0; i < bed.Length; i++)
        {
            double t = (double)i / rate;
            bed[i] = thick.Process(noise.Brown()) * Envelope.Swell(t, length, 0.2);
        }
        mix.Add(Layers.Level(bed), 0, 0.45);

        Rng rng = new(72);
        double[] times = [0.02, 0.19, 0.33, 0.52, 0.66, 0.86, 1.02];
        foreach (double time in times)
        {
            double low = rng.Range(120, 180);
            double at = time + rng.Range(0, 0.03);
            double loud = rng.Range(0.6, 1) * (1.1 - 0.5 * time);
            // A bubble's pitch climbs as it rises and opens; a touch of clipping gives it a fat "glug".
            SampleBuffer glug = Layers.Glide(rate, new Sweep(low, low * 2.6, 0.09), 0.006, 0.045, 0.16);
            glug.SoftClip(2.2);
            mix.Add(Layers.Level(glug), at, loud);
            // It bursts at the surface with a small "plop".
            SampleBuffer plop = Layers.Glide(rate, new Sweep(low * 4, low * 6, 0.02), 0.002, 0.015);
            mix.Add(Layers.Level(plop), at + 0.085, loud * 0.3);
        }
        mix.Bus.Process(new OnePoleLowPass(2500, rate));
        return mix.Bus;
    }

    /// <summary>Lava meets water: a burst of steam, a long hiss and a crackling sizzle.</summary>
    public static SampleBuffer LavaVsWater(int rate)
    {
        const double length = 1.8;
        Mixer mix = new(rate, length);
        SampleBuffer hiss = SampleBuffer.OfSeconds(rate, length);
        NoiseGenerator noise = new(73);
        OnePoleHighPass airy = new(1800, rate);
        OnePoleLowPass soft = new(10000, rate);
        BiquadFilter steam = BiquadFilter.BandPass(5500, 0.8, rate);
        double[] flutter = Layers.Wander(rate, length, 74, 0.03);
        for (int i = 0; i < hiss.Length; i++)
        {
            double t = (double)i / rate;
            double n = airy.Process(noise.White());
            hiss[i] = soft.Process(0.6 * n + steam.Process(n)) * Envelope.Hit(t, 0.02, 0.35) * (0.8 + 0.2 * flutter[i]);
        }
        mix.Add(Layers.Level(hiss), 0, 0.8);
        mix.Add(Layers.Level(Layers.BandNoise(rate, 0.4, 75, new Sweep(2600, 1800, 0.2), 0.7, t => Envelope.Hit(t, 0.004, 0.07), true)), 0, 0.6);

        SampleBuffer sizzle = SampleBuffer.OfSeconds(rate, length);
        Rng rng = new(76);
        OnePoleHighPass sharp = new(3000, rate);
        for (int i = 0; i < sizzle.Length; i++)
        {
            double t = (double)i / rate;
            double density = 0.0012 * Envelope.Hit(t - 0.08, 0.05, 1.0);
            double pop = rng.NextDouble() < density ? rng.Bipolar() : 0;
            sizzle[i] = sharp.Process(pop);
        }
        mix.Add(Layers.Level(sizzle), 0, 0.7);
        return mix.Bus;
    }

    /// <summary>A heavy rock landing: a deep thud, a crunch, a rumbling tail and a few pebbles.</summary>
    public static SampleBuffer RockFall(int rate)
    {
        const double length = 1.5;
        Mixer mix = new(rate, length);
        SampleBuffer thud = Layers.Glide(rate, new Sweep(100, 38, 0.14), 0.002, 0.15);
        thud.SoftClip(2.5);
        mix.Add(Layers.Level(thud), 0, 1);
        // Small speakers cannot play the deep thud; this body is what they let through.
        mix.Add(Layers.Level(Layers.Glide(rate, new Sweep(230, 110, 0.06), 0.002, 0.07)), 0, 0.55);
        SampleBuffer crunch = Layers.Tick(rate, 81, 60, 0.05);
        crunch.Process(new OnePoleLowPass(900, rate));
        mix.Add(Layers.Level(crunch), 0, 0.75);

        SampleBuffer rumble = SampleBuffer.OfSeconds(rate, length);
        NoiseGenerator noise = new(82);
        OnePoleLowPass low = new(220, rate);
        for (int i = 0; i < rumble.Length; i++)
        {
            double t = (double)i / rate;
            rumble[i] = low.Process(noise.Brown()) * Envelope.Hit(t, 0.015, 0.4);
        }
        mix.Add(Layers.Level(rumble), 0, 0.6);

        Rng rng = new(83);
        for (int k = 0; k < 6; k++)
        {
            double at = 0.07 + 0.09 * k + rng.Range(0, 0.05);
            SampleBuffer pebble = Layers.BandNoise(rate, 0.06, 84 + (ulong)k, new Sweep(rng.Range(1200, 2600), 1000, 0.05), 3,
                t => Envelope.Hit(t, 0.0005, 0.01));
            mix.Add(Layers.Level(pebble), at, 0.3 - 0.04 * k);
        }
        return mix.Bus;
    }

    /// <summary>Water let loose: a splash, then a gurgling pour with droplets plipping through it.</summary>
    public static SampleBuffer WaterFall(int rate)
    {
        const double length = 1.5;
        Mixer mix = new(rate, length);
        mix.Add(Layers.Level(Layers.BandNoise(rate, 0.45, 91, new Sweep(2200, 900, 0.3), 0.8, t => Envelope.Hit(t, 0.004, 0.11))), 0, 0.9);

        SampleBuffer pour = SampleBuffer.OfSeconds(rate, length - 0.05);
        NoiseGenerator noise = new(92);
        BiquadFilter stream = BiquadFilter.BandPass(1100, 0.9, rate);
        double[] gurgle = Layers.Wander(rate, length, 93, 0.06);
        for (int i = 0; i < pour.Length; i++)
        {
            double t = (double)i / rate;
            stream.SetBandPass(1100 + 350 * gurgle[i], 0.9);
            pour[i] = stream.Process(noise.Pink()) * (0.65 + 0.35 * gurgle[i]) * Envelope.Swell(t, length - 0.05, 0.25);
        }
        mix.Add(Layers.Level(pour), 0.05, 0.55);

        Rng rng = new(94);
        for (int k = 0; k < 18; k++)
        {
            double at = 0.05 + rng.Range(0, 1.2);
            double f = rng.Range(500, 1400);
            SampleBuffer drop = Layers.Glide(rate, new Sweep(f, f * 2.2, 0.025), 0.001, 0.016);
            mix.Add(Layers.Level(drop), at, rng.Range(0.2, 0.45) * (1.4 - at) / 1.4);
        }
        // Water is wet, not hissy: keep the top end down.
        mix.Bus.Process(new OnePoleLowPass(7000, rate));
        return mix.Bus;
    }
}
