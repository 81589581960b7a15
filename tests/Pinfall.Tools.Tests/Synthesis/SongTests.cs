using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Tests.Synthesis;

public sealed class SongTests
{
    private const int Rate = 8000;

    [Theory]
    [InlineData(100, 4, 12, 230400)]
    [InlineData(120, 4, 1, 16000)]
    [InlineData(112, 3, 2, 25714)]
    public void LoopIsExactlyTheBarsLong(int tempo, int beatsPerBar, int bars, int samples)
    {
        Song song = new(tempo, beatsPerBar, bars, [new Track("beep", new Beep(0.01), Pattern.Parse("C4"), 1, 1)]);
        Assert.Equal(samples, song.Render(Rate).Length);
    }

    [Fact]
    public void NotesLandOnTheirSteps()
    {
        // 120 BPM, eighths: a step every 2000 samples at 8 kHz.
        Song song = new(120, 4, 1, [new Track("beep", new Beep(0.01), Pattern.Parse(". . . C4 . . . ."), 2, 1)]);
        SampleBuffer loop = song.Render(Rate);
        int first = Enumerable.Range(0, loop.Length).First(i => loop[i] != 0);
        Assert.Equal(6000, first);
    }

    [Fact]
    public void TailsOfTheLastNotesWrapIntoTheStart()
    {
        // A long note on the last step rings on past the end of the loop, so it is heard at its start.
        Song song = new(120, 4, 1, [new Track("beep", new Beep(0.5), Pattern.Parse(". . . . . . . C4"), 2, 1)]);
        SampleBuffer loop = song.Render(Rate);
        // The note starts 2000 samples before the end and lasts 4000.
        Assert.NotEqual(0, loop[0]);
        Assert.NotEqual(0, loop[1500]);
        Assert.Equal(0, loop[2100]);
    }

    [Fact]
    public void EchoFromTheEndOfTheLoopIsHeardAtItsStart()
    {
        Track track = new("beep", new Beep(0.05), Pattern.Parse(". . . . . . . C4"), 2, 1)
        {
            Echo = new EchoSettings(1, 0.5, 0.5),
        };
        SampleBuffer loop = new Song(120, 4, 1, [track]).Render(Rate);
        // The note starts 0.25 s before the end; its first repeat comes one beat (0.5 s) later.
        int repeat = Rate / 4;
        Assert.True(Math.Abs(loop[repeat + 40]) > 0.1);
    }

    [Fact]
    public void ShortPatternsRepeatAndMustFitTheSongEvenly()
    {
        SampleBuffer loop = new Song(120, 4, 2, [new Track("beep", new Beep(0.01), Pattern.Parse("C4 . . ."), 1, 1)]).Render(Rate);
        // One note a bar, each 2 s (16000 samples) apart.
        Assert.NotEqual(0, loop[16000 + 10]);

        Song bad = new(120, 4, 2, [new Track("odd", new Beep(0.01), Pattern.Parse("C4 . ."), 1, 1)]);
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => bad.Render(Rate));
        Assert.Contains("'odd'", e.Message);
    }

    [Fact]
    public void RenderedLoopIsMasteredToTheCommonPeak()
    {
        SampleBuffer loop = new Song(120, 4, 1, [new Track("beep", new Beep(0.2), Pattern.Parse("C4 E4 G4 C5"), 1, 5)]).Render(Rate);
        Assert.Equal(PortableMath.DbToGain(Mixer.PeakDb), loop.Peak(), 1e-9);
    }

    /// <summary>A plain sine note with a straight fade, so tests can see exactly where notes fall.</summary>
    private sealed class Beep(double seconds) : Instrument
    {
        public override SampleBuffer Render(int note, double gate, double velocity, int sampleRate)
        {
            SampleBuffer buffer = SampleBuffer.OfSeconds(sampleRate, seconds);
            Oscillator sine = new(Waveform.Sine, sampleRate, 0.25);
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] = sine.Next(Pitch.Frequency(note)) * (1 - (double)i / buffer.Length);
            }
            return buffer;
        }
    }
}
