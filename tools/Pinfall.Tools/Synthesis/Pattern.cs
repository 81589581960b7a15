using Pinfall.Tools.Synthesis.Instruments;

namespace Pinfall.Tools.Synthesis;

/// <summary>
/// Notes on a grid of steps, written as text with one token per step:
/// a note ("C5", "F#3"), a chord ("C4+E4+G4"), a drum ("k" kick, "s" snare, "h" hat, "o" open hat,
/// "r" rim), "-" to hold the notes before one more step, "." for a rest. A "!" after a token accents
/// it, a "~" softens it. "|" marks bars; when used, every bar must have the same number of steps,
/// which catches a dropped token where it happens.
/// </summary>
public sealed class Pattern
{
    public const double NormalVelocity = 0.8;
    public const double AccentVelocity = 1.0;
    public const double SoftVelocity = 0.45;

    private Pattern(int steps, IReadOnlyList<NoteEvent> events)
    {
        Steps = steps;
        Events = events;
    }

    /// <summary>Length in steps; a shorter pattern repeats through a song.</summary>
    public int Steps { get; }

    public IReadOnlyList<NoteEvent> Events { get; }

    public static Pattern Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        List<NoteEvent> events = [];
        List<int> held = [];
        List<int> barLengths = [];
        int step = 0;
        int barStart = 0;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                barLengths.Add(step - barStart);
                barStart = step;
                continue;
            }
            if (token == "-")
            {
                if (held.Count == 0)
                {
                    throw new FormatException($"Step {step + 1}: '-' holds nothing.");
                }
                foreach (int index in held)
                {
                    events[index] = events[index] with { Steps = events[index].Steps + 1 };
                }
            }
            else if (token == ".")
            {
                held.Clear();
            }
            else
            {
                held.Clear();
                (string body, double velocity) = SplitVelocity(token);
                foreach (string part in body.Split('+'))
                {
                    held.Add(events.Count);
                    events.Add(new NoteEvent(step, 1, ReadNote(part, step), velocity));
                }
            }
            step++;
        }
        if (step > barStart)
        {
            barLengths.Add(step - barStart);
        }
        CheckBars(barLengths);
        if (step == 0)
        {
            throw new FormatException("A pattern needs at least one step.");
        }
        return new Pattern(step, events);
    }

    private static (string Body, double Velocity) SplitVelocity(string token) => token[^1] switch
    {
        '!' => (token[..^1], AccentVelocity),
        '~' => (token[..^1], SoftVelocity),
        _ => (token, NormalVelocity),
    };

    private static int ReadNote(string part, int step)
    {
        int drum = part switch
        {
            "k" => DrumKit.Kick,
            "s" => DrumKit.Snare,
            "h" => DrumKit.ClosedHat,
            "o" => DrumKit.OpenHat,
            "r" => DrumKit.Rim,
            _ => -1,
        };
        if (drum >= 0)
        {
            return drum;
        }
        if (Pitch.TryParse(part, out int note))
        {
            return note;
        }
        throw new FormatException($"Step {step + 1}: '{part}' is neither a note nor a drum.");
    }

    private static void CheckBars(List<int> barLengths)
    {
        for (int i = 1; i < barLengths.Count; i++)
        {
            if (barLengths[i] != barLengths[0])
            {
                throw new FormatException(
                    $"Bar {i + 1} has {barLengths[i]} steps but bar 1 has {barLengths[0]}.");
            }
        }
    }
}
