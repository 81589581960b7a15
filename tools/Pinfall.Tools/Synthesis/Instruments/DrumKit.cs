/*
 * Renders one-shot drum sounds from a drum note number. Render picks a recipe, which fills a new
 * buffer sample by sample from seeded noise, with oscillators in all but the hats, then fades the
 * tail; velocity is applied last. Oscillators, filters and noise carry state between samples, so
 * each call builds its own and no hit affects the next.
 */
namespace Pinfall.Tools.Synthesis.Instruments;

/// <summary>Kick, snare, hats and rim made from sweeps and filtered noise. Notes use the usual drum-map numbers.</summary>
public sealed class DrumKit : Instrument
{
    public const int Kick = 36;
    public const int Rim = 37;
    public const int Snare = 38;
    public const int ClosedHat = 42;
    public const int OpenHat = 46;

    /// <summary>
    /// The seconds argument is ignored, as each drum has a fixed length. Pattern also accepts
    /// pitched names: "C2" parses to 36 and plays the kick, while "C4" gives 60 and throws here.
    /// </summary>
    public override SampleBuffer Render(int note, double seconds, double velocity, int sampleRate)
    {
        SampleBuffer buffer = note switch
        {
            Kick => KickDrum(sampleRate),
            Snare => SnareDrum(sampleRate),
            ClosedHat => Hat(sampleRate, 0.03, 0.07),
            OpenHat => Hat(sampleRate, 0.18, 0.35),
            Rim => RimClick(sampleRate),
            _ => throw new ArgumentOutOfRangeException(nameof(note), note, "The drum kit has no such drum."),
        };
        // Scaling after the recipe keeps a soft kick the same shape as a loud one, since its soft
        // clip has already run.
        buffer.Scale(velocity);
        return buffer;
    }

    private static SampleBuffer KickDrum(int rate)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, 0.4);
        Oscillator body = new(Waveform.Sine, rate);
        Sweep drop = new(170, 50, 0.12);
        NoiseGenerator noise = new(36);
        OnePoleLowPass click = new(2500, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            // Without the cast, integer division would hold t at 0 for the whole sound.
            double t = (double)i / rate;
            double thump = body.Next(drop.At(t)) * Envelope.Hit(t, 0.002, 0.11);
            double beater = click.Process(noise.White()) * Envelope.Hit(t, 0.0005, 0.004);
            // Only the thump is clipped: a value of 1 is driven to 1.4 and comes out near 0.91.
            // The beater is added afterwards, so the thump cannot squash it.
            buffer[i] = PortableMath.SoftClip(1.4 * thump) + 0.5 * beater;
        }
        // A zero fade-in leaves the attack intact; the last 20 ms ramp down to exactly 0.
        buffer.FadeEdges(0, 0.02);
        return buffer;
    }

    private static SampleBuffer SnareDrum(int rate)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, 0.3);
        Oscillator shell = new(Waveform.Triangle, rate);
        Sweep drop = new(240, 180, 0.03);
        NoiseGenerator noise = new(38);
        BiquadFilter wires = BiquadFilter.BandPass(3200, 0.6, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            double tone = shell.Next(drop.At(t)) * Envelope.Hit(t, 0.001, 0.04);
            double rattle = wires.Process(noise.White()) * Envelope.Hit(t, 0.001, 0.07);
            buffer[i] = 0.5 * tone + 1.1 * rattle;
        }
        buffer.FadeEdges(0, 0.02);
        return buffer;
    }

    private static SampleBuffer Hat(int rate, double decay, double length)
    {
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, length);
        NoiseGenerator noise = new(42);
        OnePoleHighPass first = new(6000, rate);
        // Two poles in series double the slope to 12 dB per octave. Each needs its own instance
        // because it remembers its last input and output.
        OnePoleHighPass second = new(6000, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            buffer[i] = second.Process(first.Process(noise.White())) * Envelope.Hit(t, 0.0005, decay);
        }
        buffer.FadeEdges(0, 0.01);
        return buffer;
    }

    private static SampleBuffer RimClick(int rate)
    {
        // A woodblock "tock": two hollow partials and a tick of noise.
        SampleBuffer buffer = SampleBuffer.OfSeconds(rate, 0.12);
        // Each partial needs its own oscillator, as a shared phase would advance by both
        // frequencies.
        Oscillator low = new(Waveform.Sine, rate);
        Oscillator high = new(Waveform.Sine, rate);
        NoiseGenerator noise = new(37);
        BiquadFilter knock = BiquadFilter.BandPass(1800, 2, rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;
            double wood = 0.7 * low.Next(820) * Envelope.Hit(t, 0.0005, 0.025)
                + 0.4 * high.Next(1730) * Envelope.Hit(t, 0.0005, 0.012);
            buffer[i] = wood + 0.6 * knock.Process(noise.White()) * Envelope.Hit(t, 0.0003, 0.006);
        }
        buffer.FadeEdges(0, 0.01);
        return buffer;
    }
}
