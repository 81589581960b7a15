using Pinfall.Tools.Synthesis;
using Pinfall.Tools.Synthesis.Instruments;

namespace Pinfall.Tools.Sounds;

/// <summary>The end-of-level tunes.</summary>
internal static class Jingles
{
    /// <summary>Level won: a brass cadence with drums, ending on a big chord, a cymbal and sparkles.</summary>
    public static SampleBuffer WinGame(int rate)
    {
        const double step = 0.12;
        Mixer mix = new(rate, 2.3);
        BrassSynth brass = new() { Opening = 3000, CloseTime = 0.2 };
        mix.Add(Layers.Play(rate, brass,
            "G4+C5+E5 . G4+C5+E5 G4+C5+E5 | A4+C5+F5 - - . | B4+D5+G5 - - . | C5+E5+G5+C6! - - -", step, 0.2), 0, 0.9);
        BassSynth bass = new();
        mix.Add(Layers.Play(rate, bass, "C3 . C3 C3 | F2 - - . | G2 - - . | C3 - - -", step, 0.1), 0, 0.6);
        DrumKit drums = new();
        mix.Add(Layers.Play(rate, drums, "s k+s s s | k . s s~ | k . s s | k! . . .", step, 0.4), 0, 0.45);
        MalletSynth glock = new() { Ratio = 3.5, Index = 1.4, IndexDecay = 0.05, Decay = 0.3, Release = 0.2 };
        mix.Add(Layers.Play(rate, glock, "C6 E6 G6 C7! -", step / 2, 0.3), 12 * step, 0.35);
        SampleBuffer cymbal = Layers.BandNoise(rate, 1.0, 51, new Sweep(7000, 5000, 1.0), 0.7, t => Envelope.Hit(t, 0.002, 0.3));
        mix.Add(Layers.Level(cymbal), 12 * step, 0.3);
        return mix.Bus;
    }

    /// <summary>Level lost: a slow minor line falling onto the tonic, over a dark pad.</summary>
    public static SampleBuffer LoseGame(int rate)
    {
        const double step = 0.2;
        Mixer mix = new(rate, 2.45);
        LeadSynth lead = new()
        {
            Envelope = new Adsr(0.03, 0.2, 0.7, 0.3),
            Duty = 0.5,
            PulseLevel = 0.25,
            TriangleLevel = 0.8,
            Cutoff = 1800,
            VibratoDepth = 0.2,
        };
        mix.Add(Layers.Play(rate, lead, "G4 Eb5 - D5 - C5 - - - .", step, 0.3), 0, 0.8);
        PadSynth pad = new() { Envelope = new Adsr(0.3, 0.4, 0.8, 0.4), Cutoff = 900 };
        mix.Add(Layers.Play(rate, pad, "Ab3+C4+Eb4 - - G3+B3+D4 - C4+Eb4+G4 - - - .", step, 0.4), 0, 0.4);
        BassSynth bass = new() { Envelope = new Adsr(0.01, 0.3, 0.6, 0.3) };
        mix.Add(Layers.Play(rate, bass, "Ab2 - - G2 - C2 - - - .", step, 0.3), 0, 0.5);
        mix.Bus.Process(new FeedbackDelay(0.3, 0.3, 0.25, rate, 2500));
        // The echo would ring on; let it die out gently within the clip.
        mix.Bus.FadeEdges(0, 0.35);
        return mix.Bus;
    }
}
