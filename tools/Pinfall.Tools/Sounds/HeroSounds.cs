/*
 * Synthesises the sound effects for the hero and the girl as layers on a timeline. Each public
 * method opens a Mixer of a set length in seconds, adds layers with a start time and a gain, and
 * returns the mixer's bus. Plain layers and note patterns come from Layers, while Wah and Voice
 * build their notes sample by sample. Noise and random seeds are constants, so recipes don't vary
 * by a random seed between runs.
 */
using Pinfall.Tools.Synthesis;
using Pinfall.Tools.Synthesis.Instruments;

namespace Pinfall.Tools.Sounds;

/// <summary>The hero and the girl he rescues.</summary>
internal static class HeroSounds
{
    /// <summary>A sword swing: a whoosh that rises and falls, then a ringing hit with a thump.</summary>
    public static SampleBuffer HeroAttack(int rate)
    {
        const double swing = 0.26;
        Mixer mix = new(rate, 0.62);
        SampleBuffer whoosh = SampleBuffer.OfSeconds(rate, swing + 0.02);
        NoiseGenerator noise = new(31);
        BiquadFilter band = BiquadFilter.BandPass(400, 2.5, rate);
        for (int i = 0; i < whoosh.Length; i++)
        {
            double t = (double)i / rate;
            double speed = Envelope.Swell(t, swing + 0.02, 0.6);
            // One speed value drives both the band's centre and the loudness, so pitch and volume
            // swell together: a speed of 0.5 centres the band at 1380 Hz. This also replaces the
            // constructor's 400 Hz before the first sample.
            band.SetBandPass(380 + 2000 * speed, 2.5);
            whoosh[i] = band.Process(noise.Pink()) * speed;
        }
        mix.Add(Layers.Level(whoosh), 0, 0.8);

        // The hit lands 0.04 s before the 0.28 s whoosh ends, so no gap opens between them. The
        // clang then runs to 0.24 + 0.38 = 0.62 s, exactly the mixer's length.
        const double hit = 0.24;
        SampleBuffer clang = SampleBuffer.OfSeconds(rate, 0.38);
        FmVoice blade = new(1.414, rate);
        for (int i = 0; i < clang.Length; i++)
        {
            double t = (double)i / rate;
            // The modulation decays faster (0.03) than the loudness (0.09), so the clang starts
            // harsh and rings on purer.
            clang[i] = blade.Next(1250, 4 * Envelope.Exponential(t, 0.03)) * Envelope.Hit(t, 0.0005, 0.09);
        }
        mix.Add(Layers.Level(clang), hit, 0.5);
        mix.Add(Layers.Level(Layers.Glide(rate, new Sweep(210, 70, 0.05), 0.001, 0.07)), hit, 0.9);
        mix.Add(Layers.Level(Layers.Tick(rate, 32, 1800, 0.012)), hit, 0.7);
        return mix.Bus;
    }

    /// <summary>A happy hero: a bright pulse-wave "ta-da-da-daa" with a glockenspiel on top.</summary>
    public static SampleBuffer HeroWin(int rate)
    {
        const double step = 0.085;
        Mixer mix = new(rate, 1.45);
        LeadSynth lead = new() { Envelope = new Adsr(0.005, 0.08, 0.75, 0.15), Cutoff = 5000, VibratoDepth = 0.18, VibratoDelay = 0.15 };
        // All three patterns have 14 steps, 1.19 s, which keeps them aligned; change their lengths
        // together. The glockenspiel enters at step 5, 0.425 s, an octave above the lead's E6 and
        // G6.
        mix.Add(Layers.Play(rate, lead, "G5 C6 E6 G6 . E6 G6! - - - - - - -", step, 0.2), 0, 0.7);
        MalletSynth glock = new() { Ratio = 3.5, Index = 1.5, IndexDecay = 0.05, Decay = 0.35, Release = 0.2 };
        mix.Add(Layers.Play(rate, glock, ". . . . . E7 G7 - - - - - - -", step, 0.25), 0, 0.35);
        BassSynth bass = new();
        mix.Add(Layers.Play(rate, bass, "C4 - - - . C3+G3 - - - - - - - -", step, 0.1), 0, 0.45);
        // The echo works on the whole bus, so it must follow the last Add; a layer added later
        // would stay dry.
        mix.Bus.Process(new FeedbackDelay(0.12, 0.25, 0.2, rate, 4000));
        return mix.Bus;
    }

    /// <summary>The comic fall: four muted-trombone notes sagging down, the last one wobbling and drooping.</summary>
    public static SampleBuffer HeroDie(int rate)
    {
        // Note numbers one apart; the long last note, 64, continues the descent. The mixer gets 3
        // * 0.36 + 1.0 + 0.15 = 2.23 s.
        double[] notes = [67, 66, 65];
        const double noteLength = 0.36;
        const double lastLength = 1.0;
        Mixer mix = new(rate, notes.Length * noteLength + lastLength + 0.15);
        for (int k = 0; k < notes.Length; k++)
        {
            // Held for 0.32 s, plus the 0.05 s that Wah appends, each note overlaps the next by
            // 0.01 s.
            mix.Add(Wah(rate, Pitch.Frequency(notes[k]), noteLength - 0.04, false), k * noteLength, 0.8);
        }
        mix.Add(Wah(rate, Pitch.Frequency(64), lastLength, true), notes.Length * noteLength, 0.9);
        return mix.Bus;
    }

    /// <summary>A short, high "oh no": two falling, trembling syllables.</summary>
    public static SampleBuffer GirlCry(int rate)
    {
        Mixer mix = new(rate, 0.92);
        mix.Add(Voice(rate, new Sweep(830, 760, 0.3), 0.3, 6.5, 0.25, 700, 1150, 41), 0, 0.8);
        // Starts 0.06 s after the first syllable ends and finishes at 0.88 s, inside the 0.92 s
        // mix. It falls further and trembles faster and deeper than the first.
        mix.Add(Voice(rate, new Sweep(920, 560, 0.5), 0.52, 8.5, 0.55, 520, 950, 42), 0.36, 1);
        return mix.Bus;
    }

    /// <summary>Rescued: chimes climbing a major arpeggio, with glitter and a soft echo.</summary>
    public static SampleBuffer GirlSaved(int rate)
    {
        Mixer mix = new(rate, 1.6);
        MalletSynth chime = new() { Ratio = 3.5, Index = 1.8, IndexDecay = 0.08, Decay = 0.4, Release = 0.25 };
        mix.Add(Layers.Play(rate, chime, "C5 E5 G5 C6 E6 G6 C7! - - - - - - - - -", 0.065, 0.3), 0, 0.8);
        PadSynth pad = new() { Envelope = new Adsr(0.15, 0.3, 0.7, 0.5), Cutoff = 2200 };
        mix.Add(Layers.Play(rate, pad, "C5+E5+G5 - - - - - - - - - - -", 0.065, 0.5), 0, 0.25);
        Rng rng = new(43);
        for (int k = 0; k < 12; k++)
        {
            double at = 0.3 + rng.Range(0, 0.75);
            // Later pings are fainter: the factor 1.2 - at drops from 0.9 at 0.3 s to 0.15 at 1.05
            // s. The draws come from one generator in the order time, frequency, gain, so adding
            // or moving a draw changes the glitter after it.
            mix.Add(Layers.Ping(rate, rng.Range(4500, 8000), 0.035), at, rng.Range(0.05, 0.15) * (1.2 - at));
        }
        mix.Bus.Process(new FeedbackDelay(0.11, 0.35, 0.3, rate, 5000));
        return mix.Bus;
    }

    // One brassy note through a mute: the filter opens and closes ("wah"); the last one wobbles and sags.
    private static SampleBuffer Wah(int rate, double frequency, double seconds, bool last)
    {
        // The extra 0.05 s holds the release of the envelope below, which starts once the note has
        // been held for its full length.
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, seconds + 0.05);
        Oscillator saw = new(Waveform.Saw, rate);
        Oscillator square = new(Waveform.Square, rate, 0.3);
        Oscillator wobble = new(Waveform.Sine, rate);
        BiquadFilter mute = BiquadFilter.LowPass(500, 3, rate);
        Adsr level = new(0.03, 0.1, 0.85, 0.05);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            double f = frequency;
            double open = Envelope.Swell(t, seconds, last ? 0.15 : 0.35);
            if (last)
            {
                // The wobble fades in from 0.15 s to 0.35 s; at 0.25 s it has half its depth,
                // 0.225. The sag starts at 0.55 s and reaches -2.5 at 1.0 s, the end of the last
                // note, so these times depend on lastLength.
                double w = Math.Clamp((t - 0.15) / 0.2, 0, 1) * 0.45 * wobble.Next(6);
                double sag = -2.5 * Math.Clamp((t - 0.55) / 0.45, 0, 1);
                f = Pitch.Transpose(frequency, w + sag);
                // Each wobble opens the mute a little too.
                open = 0.5 * open + 0.3 * Math.Max(0, w);
            }
            mute.SetLowPass(420 + 1700 * open, 3);
            double tone = 0.7 * saw.Next(f) + 0.3 * square.Next(f);
            buffer[i] = mute.Process(tone) * level.At(t, seconds);
        }
        // Not scaled to a peak of 1, unlike Voice, so HeroDie's gains apply to the raw level.
        return buffer;
    }

    // A cartoon voice: a buzzy tone through two vowel formants, with a trembling pitch and a little breath.
    private static SampleBuffer Voice(int rate, Sweep pitch, double seconds, double trembleRate, double trembleDepth,
        double formant1, double formant2, ulong seed)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, seconds);
        Oscillator saw = new(Waveform.Saw, rate);
        Oscillator triangle = new(Waveform.Triangle, rate);
        Oscillator tremble = new(Waveform.Sine, rate);
        NoiseGenerator breath = new(seed);
        OnePoleLowPass soft = new(3000, rate);
        BiquadFilter low = BiquadFilter.BandPass(formant1, 3, rate);
        BiquadFilter high = BiquadFilter.BandPass(formant2, 4, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            double f = Pitch.Transpose(pitch.At(t), trembleDepth * tremble.Next(trembleRate));
            double source = soft.Process(0.5 * saw.Next(f) + 0.02 * breath.White());
            // The triangle bypasses both formant filters, so the sung pitch stays present while it
            // glides past their centres.
            double vowel = low.Process(source) + 0.6 * high.Process(source) + 0.5 * triangle.Next(f);
            buffer[i] = vowel * Envelope.Swell(t, seconds, 0.25);
        }
        return Layers.Level(buffer);
    }
}
