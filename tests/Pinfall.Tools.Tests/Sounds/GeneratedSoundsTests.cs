/*
 * Inspects the files from one shared run of the sounds command: their names, bytes, format,
 * loudness, and how they start and end. The fixture arrives through the collection, so the tests
 * must only read its folder; a file added or changed there would disturb the others. Theory rows
 * come from ExpectedClips, with music and effects split because music must join end to start while
 * effects must fade at both ends. Sample checks work on 16-bit values, with peaks compared to
 * LevelledPeak.
 */
using Pinfall.Engine.Audio;
using Pinfall.Tools.Commands;
using Pinfall.Tools.Sounds;

namespace Pinfall.Tools.Tests.Sounds;

[Collection(GeneratedSoundsCollection.Name)]
public sealed class GeneratedSoundsTests(GeneratedSounds sounds)
{
    // -1 dBFS, where every sound is levelled, give or take rounding.
    private const int LevelledPeak = 29204;

    /// <summary>
    /// These properties are static because MemberData reads them before an instance of the class
    /// exists.
    /// </summary>
    public static TheoryData<string, double, double, int> Clips => ExpectedClips.Table();

    public static TheoryData<string> Names => ExpectedClips.Of(ExpectedClips.Names);

    public static TheoryData<string> Music => ExpectedClips.Of(ExpectedClips.MusicNames);

    public static TheoryData<string> Effects => ExpectedClips.Of(ExpectedClips.EffectNames);

    [Fact]
    public void WritesExactlyTheGamesSoundFiles()
    {
        Assert.Equal(0, sounds.ExitCode);
        Assert.Equal("", sounds.Error);
        // GetFiles promises no order, so both lists are sorted ordinally before comparing; an
        // extra file fails just as a missing one does.
        string[] written = [.. Directory.GetFiles(sounds.Directory).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        string[] expected = [.. ExpectedClips.Names.Select(n => n + ".wav").Order(StringComparer.Ordinal)];
        Assert.Equal(expected, written);
    }

    [Fact]
    public void SecondRunWritesTheSameBytes()
    {
        string again = TempFolder.Create();
        // The finally removes the second folder even when an assertion throws.
        try
        {
            SoundWriter.WriteAll(again);
            foreach (string name in ExpectedClips.Names)
            {
                byte[] first = File.ReadAllBytes(sounds.PathOf(name));
                byte[] second = File.ReadAllBytes(Path.Combine(again, name + ".wav"));
                Assert.True(first.AsSpan().SequenceEqual(second), $"{name}.wav differs between two runs.");
            }
        }
        finally
        {
            TempFolder.Delete(again);
        }
    }

    [Fact]
    public void CommittedSoundsAreUpToDate()
    {
        // The game ships the files in content/Sounds; a change to a recipe must come with new files.
        string? root = RepositoryRoot.Find(AppContext.BaseDirectory);
        // The committed files are reached from the test binaries' folder, so the test stops here
        // when no repository root is found from it.
        Assert.NotNull(root);
        string committed = Path.Combine(root, "content", "Sounds");
        foreach (string name in ExpectedClips.Names)
        {
            string path = Path.Combine(committed, name + ".wav");
            Assert.True(File.Exists(path), $"content/Sounds/{name}.wav is missing; run `dotnet run --project tools/Pinfall.Tools -- sounds`.");
            // The whole file is compared, header included, so one differing byte counts as stale.
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(sounds.PathOf(name))),
                $"content/Sounds/{name}.wav is stale; run `dotnet run --project tools/Pinfall.Tools -- sounds`.");
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ReadsBackAsMonoPcmOfTheRightLength(string name, double minSeconds, double maxSeconds, int rate)
    {
        AudioClip clip = sounds.Load(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void IsAudibleAndLevelledBelowFullScale(string name)
    {
        ReadOnlySpan<short> samples = sounds.Load(name).Samples.Span;
        int peak = 0;
        int nearFull = 0;
        double sum = 0;
        foreach (short s in samples)
        {
            // Widened to int first, because Math.Abs on the short -32768 throws an
            // OverflowException.
            int a = Math.Abs((int)s);
            peak = Math.Max(peak, a);
            nearFull += a >= 32000 ? 1 : 0;
            sum += (double)s * s;
        }
        // Root mean square relative to 32767, in decibels: the -30 limit below corresponds to an
        // RMS of about 1036.
        double rmsDb = 20 * Math.Log10(Math.Sqrt(sum / samples.Length) / short.MaxValue);
        Assert.Equal(0, nearFull);
        Assert.InRange(peak, LevelledPeak - 10, LevelledPeak + 10);
        // Quieter than -30 dBFS on average would be lost under the music on a phone.
        Assert.True(rmsDb > -30, $"{name}: RMS {rmsDb:0.0} dBFS is too quiet.");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsFadeInAndOutWithoutAClick(string name)
    {
        AudioClip clip = sounds.Load(name);
        ReadOnlySpan<short> samples = clip.Samples.Span;
        // Half a millisecond in samples: 44100 / 2000 gives 22.
        int edge = clip.SampleRate / 2000;
        Assert.InRange(Math.Abs((int)samples[0]), 0, 30);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 30);
        // The first and last half millisecond stay well under the peak: a fade, not a jump.
        Assert.True(MaxAbs(samples[..edge]) < LevelledPeak / 4, $"{name} starts with a jump.");
        // The limit is 29204 / 4 = 7301, checked over the last 22 samples; the single end samples
        // above have the tighter limit of 30.
        Assert.True(MaxAbs(samples[^edge..]) < LevelledPeak / 4, $"{name} ends with a jump.");
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void MusicLoopsWithoutASeam(string name)
    {
        AudioClip clip = sounds.Load(name);
        ReadOnlySpan<short> samples = clip.Samples.Span;
        Assert.True(clip.Length >= 20, $"{name} is {clip.Length:0.0} s; loops must be at least 20 s.");

        // The jump from the last sample back to the first is judged against the track's own
        // movement, the RMS of its steps, since a fixed limit would be too strict for bright music
        // and too loose for dull.
        double sumSquares = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            double step = samples[i] - samples[i - 1];
            sumSquares += step * step;
        }
        // n samples have n - 1 steps between them.
        double typicalStep = Math.Sqrt(sumSquares / (samples.Length - 1));
        double seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= 3 * typicalStep, $"{name}: jump of {seam} at the loop point, typical step {typicalStep:0}.");

        // A loop that only joins up because it fades to silence there would still be heard as a gap.
        int tenth = clip.SampleRate / 10;
        // A tenth of a second is 2205 samples at 22050 Hz; an RMS of 300 is about -41 dBFS, so
        // only near silence fails.
        Assert.True(Rms(samples[..tenth]) > 300, $"{name} starts nearly silent.");
        Assert.True(Rms(samples[^tenth..]) > 300, $"{name} ends nearly silent.");
    }

    private static int MaxAbs(ReadOnlySpan<short> samples)
    {
        int max = 0;
        foreach (short s in samples)
        {
            max = Math.Max(max, Math.Abs((int)s));
        }
        return max;
    }

    /// <summary>
    /// The span must not be empty, or the division by its length gives NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples)
        {
            sum += (double)s * s;
        }
        return Math.Sqrt(sum / samples.Length);
    }
}
