namespace Pinfall.Tools.Synthesis;

/// <summary>One channel of a <see cref="Song"/>: an instrument playing a pattern on its own step grid.</summary>
public sealed class Track
{
    public Track(string name, Instrument instrument, Pattern pattern, int stepsPerBeat, double gain)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepsPerBeat);
        Name = name;
        Instrument = instrument;
        Pattern = pattern;
        StepsPerBeat = stepsPerBeat;
        Gain = gain;
    }

    public string Name { get; }

    public Instrument Instrument { get; }

    public Pattern Pattern { get; }

    /// <summary>Grid of the pattern: 2 for eighth notes, 4 for sixteenths.</summary>
    public int StepsPerBeat { get; }

    public double Gain { get; }

    public EchoSettings? Echo { get; init; }
}
