namespace Pinfall.Tools.Synthesis;

/// <summary>
/// Sums layers into one bus and masters it: a soft clip so stacked peaks round off, then a level so
/// every sound peaks at the same height.
/// </summary>
public sealed class Mixer
{
    /// <summary>Where finished sounds peak: 1 dB under full scale leaves room for rounding.</summary>
    public const double PeakDb = -1;

    private readonly SampleBuffer bus;

    public Mixer(int sampleRate, double seconds)
    {
        bus = SampleBuffer.OfSeconds(sampleRate, seconds);
    }

    public Mixer(SampleBuffer bus)
    {
        this.bus = bus;
    }

    /// <summary>The summed layers so far.</summary>
    public SampleBuffer Bus => bus;

    /// <summary>Adds a layer starting <paramref name="at"/> seconds in.</summary>
    public void Add(SampleBuffer layer, double at = 0, double gain = 1) => bus.Mix(layer.Samples, bus.IndexAt(at), gain);

    /// <summary>Adds a layer to a loop, wrapping what runs past the end round to the start.</summary>
    public void AddWrapped(SampleBuffer layer, int offset = 0, double gain = 1) => bus.MixWrapped(layer.Samples, offset, gain);

    /// <summary>Soft-clips the bus at <paramref name="drive"/> and levels it to <see cref="PeakDb"/>.</summary>
    public SampleBuffer Master(double drive = 1)
    {
        // Level first so the drive means the same whatever the layers added up to.
        bus.Normalize(0);
        bus.SoftClip(drive);
        bus.Normalize(PeakDb);
        return bus;
    }
}
