/*
 * Synthesises the monster's attack and death, each as a Mixer timeline whose second part begins
 * just before the first has ended. The attack takes its voice from Growl and its snap from shared
 * Layers; the death builds its voice and smoke in sample loops of its own. Most layers are scaled
 * to a peak of 1 before mixing, so the gains given to Add set the balance.
 */
using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Sounds;

/// <summary>The monsters.</summary>
internal static class MonsterSounds
{
    /// <summary>A rough throaty growl building up, then a snapping bite.</summary>
    public static SampleBuffer MonsterAttack(int rate)
    {
        const double growl = 0.55;
        Mixer mix = new(rate, 0.8);
        mix.Add(Growl(rate, growl, new Sweep(72, 88, growl), new Sweep(550, 750, growl), 61), 0, 1);

        // The bite starts 0.05 s before the growl ends, so the snap cuts into it. The second,
        // softer tick follows 0.03 s later.
        const double bite = 0.5;
        mix.Add(Layers.Level(Layers.Tick(rate, 62, 2000, 0.008)), bite, 0.6);
        mix.Add(Layers.Level(Layers.Tick(rate, 63, 2500, 0.006)), bite + 0.03, 0.4);
        mix.Add(Layers.Level(Layers.Glide(rate, new Sweep(230, 90, 0.04), 0.001, 0.05)), bite, 0.8);
        mix.Add(Layers.Level(Layers.BandNoise(rate, 0.2, 64, new Sweep(1500, 900, 0.1), 1.2, t => Envelope.Hit(t, 0.001, 0.035))), bite, 0.5);
        return mix.Bus;
    }

    /// <summary>A comic groan sliding down from "aah" to "ooh", ended by a puff of smoke.</summary>
    public static SampleBuffer MonsterDie(int rate)
    {
        const double groan = 1.0;
        Mixer mix = new(rate, 1.6);
        SampleBuffer voice = SampleBuffer.OfSeconds(rate, groan);
        Oscillator saw = new(Waveform.Saw, rate);
        Oscillator square = new(Waveform.Square, rate, 0.2) { Duty = 0.3 };
        Oscillator wobble = new(Waveform.Sine, rate);
        Sweep pitch = new(170, 68, groan);
        Sweep vowel = new(900, 380, groan);
        Sweep upper = new(2100, 850, groan);
        OnePoleLowPass throat = new(2500, rate);
        BiquadFilter first = BiquadFilter.BandPass(900, 2.5, rate);
        BiquadFilter second = BiquadFilter.BandPass(2100, 4, rate);
        for (int i = 0; i < voice.Length; i++)
        {
            double t = (double)i / rate;
            // The wobble deepens with time, from nothing at the start to 0.6 at the end of the 1 s
            // groan.
            double f = Pitch.Transpose(pitch.At(t), 0.6 * t * wobble.Next(5));
            first.SetBandPass(vowel.At(t), 2.5);
            second.SetBandPass(upper.At(t), 4);
            double source = throat.Process(0.6 * saw.Next(f) + 0.4 * square.Next(f));
            // The small unfiltered share keeps some of the low buzz, whose 170 to 68 Hz pitch lies
            // well below both formants.
            voice[i] = (first.Process(source) + 0.5 * second.Process(source) + 0.15 * source) * Envelope.Swell(t, groan, 0.2);
        }
        mix.Add(Layers.Level(voice), 0, 0.8);

        // The puff overlaps the groan's last 0.07 s, and its smoke ends at 1.58 s, inside the 1.6
        // s mix.
        const double poof = 0.93;
        SampleBuffer smoke = SampleBuffer.OfSeconds(rate, 0.65);
        NoiseGenerator noise = new(65);
        OnePoleLowPass closing = new(4000, rate);
        Sweep cutoff = new(4500, 300, 0.45);
        for (int i = 0; i < smoke.Length; i++)
        {
            double t = (double)i / rate;
            closing.Cutoff = cutoff.At(t);
            smoke[i] = closing.Process(noise.Pink()) * Envelope.Hit(t, 0.012, 0.13);
        }
        mix.Add(Layers.Level(smoke), poof, 0.9);
        mix.Add(Layers.Level(Layers.Glide(rate, new Sweep(130, 60, 0.08), 0.004, 0.06)), poof, 0.45);
        return mix.Bus;
    }

    // A growl: a low buzz flapping at vocal-fry speed, through a vowel formant, with a hoarse breath.
    private static SampleBuffer Growl(int rate, double seconds, Sweep pitch, Sweep formant, ulong seed)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, seconds);
        Oscillator saw = new(Waveform.Saw, rate);
        Oscillator sub = new(Waveform.Square, rate);
        Oscillator flap = new(Waveform.Sine, rate);
        NoiseGenerator breath = new(seed);
        OnePoleLowPass hoarse = new(2500, rate);
        // Read with the sound's own sample index, so it must cover the same number of seconds as
        // the buffer.
        double[] jitter = Layers.Wander(rate, seconds, seed + 1, 0.02);
        BiquadFilter throat = BiquadFilter.BandPass(600, 2.5, rate);
        BiquadFilter rasp = BiquadFilter.BandPass(1300, 3, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            // One jitter value moves pitch and flapping together: at 1, a 72 Hz pitch becomes
            // 77.76 Hz and the flap runs at 33 Hz instead of 27.
            double f = pitch.At(t) * (1 + 0.08 * jitter[i]);
            // With the sine between -1 and 1 this stays between 0.1 and 1, so the buzz dips but
            // never cuts out. The breath is added after it and does not flap.
            double rough = 0.55 + 0.45 * flap.Next(27 + 6 * jitter[i]);
            double source = (saw.Next(f) + 0.5 * sub.Next(f / 2)) * rough + 0.5 * hoarse.Process(breath.White());
            throat.SetBandPass(formant.At(t), 2.5);
            double sound = throat.Process(source) + 0.6 * rasp.Process(source);
            // Clipping comes before the swell, so the distortion doesn't depend on how far the
            // growl has built up.
            buffer[i] = PortableMath.SoftClip(2 * sound) * Envelope.Swell(t, seconds, 0.65);
        }
        return Layers.Level(buffer);
    }
}
