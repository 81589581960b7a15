namespace Pinfall.Tools.Synthesis;

/// <summary>Note names and numbers (MIDI numbering: middle C, "C4", is 60; "A4" is 440 Hz).</summary>
public static class Pitch
{
    /// <summary>Frequency in Hz of note number <paramref name="note"/> in equal temperament.</summary>
    public static double Frequency(double note) => 440 * PortableMath.Pow2((note - 69) / 12);

    /// <summary>A frequency moved by <paramref name="semitones"/>.</summary>
    public static double Transpose(double frequency, double semitones) => frequency * PortableMath.Pow2(semitones / 12);

    /// <summary>Reads a name such as "C4", "F#3" or "Bb5".</summary>
    public static int Parse(string name)
    {
        if (!TryParse(name, out int note))
        {
            throw new FormatException($"'{name}' is not a note name (a letter A-G, an optional # or b, an octave 0-9).");
        }
        return note;
    }

    public static bool TryParse(string name, out int note)
    {
        note = 0;
        if (name.Length is < 2 or > 3)
        {
            return false;
        }
        int semitone = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }
        int at = 1;
        if (name.Length == 3)
        {
            semitone += name[1] switch
            {
                '#' => 1,
                'b' => -1,
                _ => 99,
            };
            if (semitone > 50)
            {
                return false;
            }
            at = 2;
        }
        char octave = name[at];
        if (octave is < '0' or > '9')
        {
            return false;
        }
        note = 12 * (octave - '0' + 1) + semitone;
        return true;
    }
}
