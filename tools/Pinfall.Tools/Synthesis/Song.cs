namespace Pinfall.Tools.Synthesis;

/// <summary>
/// A step sequencer for music loops: tracks play their patterns, repeated, across a whole number of
/// bars. Everything that rings past the end wraps round to the start, so the loop plays on without a
/// seam.
/// </summary>
public sealed class Song
{
    public Song(int tempo, int beatsPerBar, int bars, IReadOnlyList<Track> tracks)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tempo);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerBar);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bars);
        Tempo = tempo;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        Tracks = tracks;
    }

    /// <summary>Beats per minute.</summary>
    public int Tempo { get; }

    public int BeatsPerBar { get; }

    public int Bars { get; }

    public IReadOnlyList<Track> Tracks { get; }

    public int Beats => BeatsPerBar * Bars;

    /// <summary>Length of one pass in seconds.</summary>
    public double Seconds => Beats * 60.0 / Tempo;

    /// <summary>Sample where step <paramref name="step"/> of a grid of <paramref name="stepsPerBeat"/> falls, rounded in whole numbers.</summary>
    public long SampleAt(long step, int stepsPerBeat, int sampleRate)
    {
        long numerator = step * sampleRate * 60;
        long denominator = (long)Tempo * stepsPerBeat;
        return (2 * numerator + denominator) / (2 * denominator);
    }

    /// <summary>Renders one pass of the loop, mastered.</summary>
    public SampleBuffer Render(int sampleRate, double drive = 1)
    {
        int length = checked((int)SampleAt(Beats, 1, sampleRate));
        Mixer mixer = new(new SampleBuffer(sampleRate, length));
        foreach (Track track in Tracks)
        {
            mixer.AddWrapped(RenderTrack(track, length, sampleRate), 0, track.Gain);
        }
        return mixer.Master(drive);
    }

    private SampleBuffer RenderTrack(Track track, int length, int sampleRate)
    {
        int totalSteps = Beats * track.StepsPerBeat;
        if (totalSteps % track.Pattern.Steps != 0)
        {
            throw new InvalidOperationException(
                $"Track '{track.Name}': its pattern of {track.Pattern.Steps} steps does not fit {totalSteps} steps evenly.");
        }
        SampleBuffer buffer = new(sampleRate, length);
        double stepSeconds = 60.0 / (Tempo * track.StepsPerBeat);
        // Loops repeat the same notes over and over; each distinct one is rendered once.
        Dictionary<(int, int, double), SampleBuffer> rendered = [];
        for (int offset = 0; offset < totalSteps; offset += track.Pattern.Steps)
        {
            foreach (NoteEvent e in track.Pattern.Events)
            {
                (int, int, double) key = (e.Note, e.Steps, e.Velocity);
                if (!rendered.TryGetValue(key, out SampleBuffer? note))
                {
                    note = track.Instrument.Render(e.Note, e.Steps * stepSeconds, e.Velocity, sampleRate);
                    rendered[key] = note;
                }
                buffer.MixWrapped(note.Samples, (int)SampleAt(offset + e.Step, track.StepsPerBeat, sampleRate));
            }
        }
        if (track.Echo is EchoSettings echo)
        {
            buffer.ProcessLooped(new FeedbackDelay(echo.Beats * 60 / Tempo, echo.Feedback, echo.Wet, sampleRate, echo.Damping));
        }
        return buffer;
    }
}
