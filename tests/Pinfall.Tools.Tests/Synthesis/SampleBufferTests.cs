/*
 * Exercises the sample buffer end to end: mixing, looped effects, levelling, fades, mastering and
 * conversion to 16-bit samples. Each test builds its own small buffers, at rates such as 1000 Hz
 * that turn seconds into round sample counts, and shares no state with the others. Results of
 * whole-number mixing and PCM conversion are compared exactly, while computed gains and echoes
 * mostly get a tolerance of 1e-12.
 */
using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Tests.Synthesis;

public sealed class SampleBufferTests
{
    [Fact]
    public void MixAddsAtAnOffsetAndDropsWhatFallsOutside()
    {
        SampleBuffer buffer = new(8000, 4);
        // Doubled and placed at index 2, the source lands as 2 and 4; its third sample would fall
        // on index 4, past the end. The next call starts at -1, so its 5 is lost and its 6 lands
        // on index 0.
        buffer.Mix([1, 2, 3], 2, 2);
        buffer.Mix([5, 6], -1);
        Assert.Equal([6, 0, 2, 4], buffer.Samples.ToArray());
    }

    [Fact]
    public void MixWrappedCarriesTheOverhangToTheStart()
    {
        SampleBuffer buffer = new(8000, 4);
        buffer.MixWrapped([1, 2, 3], 3);
        // Offset -1 wraps to index 3, where 10 joins the 1 already there.
        buffer.MixWrapped([10], -1);
        Assert.Equal([2, 3, 0, 11], buffer.Samples.ToArray());
    }

    [Fact]
    public void ProcessLoopedLetsTheEndsEchoReachTheStart()
    {
        SampleBuffer buffer = new(1000, 100);
        buffer[90] = 1;
        // A 0.02 s delay is 20 samples at 1000 Hz, so the echo of sample 90 is due at 110, which
        // is index 10 of the next pass.
        buffer.ProcessLooped(new FeedbackDelay(0.02, 0, 0.5, 1000));
        Assert.Equal(0.5, buffer[10], 1e-12);
        Assert.Equal(1, buffer[90], 1e-12);
    }

    [Fact]
    public void NormalizeSetsThePeakAndLeavesSilenceAlone()
    {
        SampleBuffer buffer = new(8000, 3);
        buffer.Mix([0.1, -0.4, 0.2], 0);
        buffer.Normalize(-6);
        Assert.Equal(PortableMath.DbToGain(-6), buffer.Peak(), 1e-12);
        Assert.Equal(-PortableMath.DbToGain(-6), buffer[1], 1e-12);
        // The original 0.1 and -0.4 must keep their ratio of -1 to 4, so one gain was applied
        // throughout.
        Assert.Equal(buffer[1] / -4, buffer[0], 1e-12);

        SampleBuffer silent = new(8000, 3);
        silent.Normalize(-1);
        Assert.Equal(0, silent.Peak());
    }

    [Fact]
    public void FadesTakeBothEndsToZero()
    {
        SampleBuffer buffer = new(1000, 100);
        buffer.Mix(Enumerable.Repeat(1.0, 100).ToArray(), 0);
        // The fades last 10 and 20 samples: index 5 is halfway up the first, and index 89, ten
        // before the last, halfway down the second.
        buffer.FadeEdges(0.01, 0.02);
        Assert.Equal(0, buffer[0]);
        Assert.Equal(0.5, buffer[5], 1e-12);
        Assert.Equal(1, buffer[50]);
        Assert.Equal(0.5, buffer[89], 1e-12);
        Assert.Equal(0, buffer[99]);
    }

    [Fact]
    public void MasterSoftensLoudLayersAndLevelsThePeak()
    {
        Mixer mixer = new(8000, 0.1);
        SampleBuffer tone = SampleBuffer.OfSeconds(8000, 0.1);
        Oscillator sine = new(Waveform.Sine, 8000);
        for (int i = 0; i < tone.Length; i++)
        {
            tone[i] = sine.Next(200);
        }
        mixer.Add(tone, 0, 3);
        mixer.Add(tone, 0, 3);
        SampleBuffer master = mixer.Master(drive: 2);
        Assert.Equal(PortableMath.DbToGain(Mixer.PeakDb), master.Peak(), 1e-12);
        // Driven hard, the sine flattens: its level sits much nearer its peak than a pure sine's 0.707.
        Assert.True(master.Rms() / master.Peak() > 0.8);
    }

    [Fact]
    public void ClipRoundsToSixteenBitsAndHoldsOverloadsAtFullScale()
    {
        SampleBuffer buffer = new(8000, 4);
        buffer.Mix([0.5, -0.5, 1.5, -2], 0);
        short[] pcm = buffer.ToClip("x").Samples.ToArray();
        // Half scale is 16383.5, which rounds to 16384. The negative overload stops at -32767, not
        // at short.MinValue, so full scale is symmetric.
        Assert.Equal([16384, -16384, short.MaxValue, -short.MaxValue], pcm);
    }
}
