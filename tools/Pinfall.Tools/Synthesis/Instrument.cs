namespace Pinfall.Tools.Synthesis;

/// <summary>Plays single notes for a <see cref="Song"/>. The same arguments must always give the same sound.</summary>
public abstract class Instrument
{
    /// <summary>One note held for <paramref name="seconds"/>, with its release tail after that.</summary>
    public abstract SampleBuffer Render(int note, double seconds, double velocity, int sampleRate);
}
