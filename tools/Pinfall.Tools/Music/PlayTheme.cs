/*
 * Builds the song heard during a level from note text that Pattern.Parse reads. Create writes the
 * lead, the answering voice and the drums out by hand, and derives both bass and pad from one
 * chord list, through Walk and Voicing. Changing a chord there therefore moves the bass and pad
 * together, but the two melodies must be adapted separately.
 */
using Pinfall.Tools.Synthesis;
using Pinfall.Tools.Synthesis.Instruments;

namespace Pinfall.Tools.Music;

/// <summary>
/// While a level is being solved: a light, tiptoeing D dorian tune at 112 BPM, plucked notes and a
/// woodblock tick-tock over a soft pad, quiet enough to think over.
/// </summary>
internal static class PlayTheme
{
    public static Song Create()
    {
        const string lead =
            "A4 . D5 . E5 F5 . E5 | D5 . B4 . . . G4 . | A4 . D5 . E5 F5 . A5 | G5 - . F5 E5 . D5 . | " +
            "C5 . F5 . A5 . G5 . | E5 . G5 . C6 - . . | D6 . C6 . Bb5 . F5 . | A5 - . . E5 . C#5 . | " +
            "D5 . F5 . Bb5 . A5 . | A5 . . G5 F5 . C5 . | Bb4 . D5 . G5 . F5 . | E5 - . C#5 . A4 . .";
        // Sounds in bars 2, 6 and 10 only, on notes of that bar's chord (B5 and D6 over G). The
        // silent bars are still written out, because position in the text sets the timing.
        const string answer =
            ". . . . . . . . | . . . . B5 . D6 . | . . . . . . . . | . . . . . . . . | " +
            ". . . . . . . . | . . . . . . G6 E6 | . . . . . . . . | . . . . . . . . | " +
            ". . . . . . . . | . . . . C6 . F6 . | . . . . . . . . | . . . . . . . .";
        // One chord per bar, and each name needs a case in both Walk and Voicing. Neither splits
        // on spaces, so a bar such as "Dm G" would throw.
        string[] chords = ["Dm", "G", "Dm", "G", "F", "C", "Bb", "A", "Bb", "F", "Gm", "A"];

        // Sixteen steps at four per beat, ending in a bar line so that the repeats and the fill
        // join directly.
        const string groove = "k . h . r . h . . k h . r . h h~ | ";
        const string fill = "k . h . r . h . r r~ r . r . r! .";

        MalletSynth pluck = new() { Ratio = 1, Index = 2.6, IndexDecay = 0.04, Decay = 0.22, Release = 0.06 };
        MalletSynth glock = new() { Ratio = 3.5, Index = 1.2, IndexDecay = 0.05, Decay = 0.4, Release = 0.2 };
        BassSynth bass = new() { Envelope = new Adsr(0.004, 0.1, 0.3, 0.05), Bite = 0.3 };
        PadSynth pad = new() { Envelope = new Adsr(0.4, 0.6, 0.7, 0.6), Cutoff = 1100 };
        Track[] tracks =
        [
            new("lead", pluck, Pattern.Parse(lead), 2, 0.6)
            {
                Echo = new EchoSettings(0.5, 0.28, 0.22, 3500),
            },
            new("answer", glock, Pattern.Parse(answer), 2, 0.25)
            {
                Echo = new EchoSettings(0.75, 0.35, 0.3, 4000),
            },
            new("bass", bass, Pattern.Parse(string.Join(" | ", chords.Select(Walk))), 2, 0.55),
            new("pad", pad, Pattern.Parse(string.Join(" | ", chords.Select(c => $"{Voicing(c)} - - - - - - -"))), 2, 0.18),
            new("drums", new DrumKit(), Pattern.Parse(string.Concat(Enumerable.Repeat(groove, 11)) + fill), 4, 0.35),
        ];
        // Twelve bars of four beats are 48 beats, about 25.7 s at 112 BPM.
        return new Song(112, 4, 12, tracks);
    }

    // Short plucked quarter notes: root, fifth below, root, third.
    private static string Walk(string chord) => chord switch
    {
        "Dm" => "D3 . A2 . D3 . F3 .",
        "G" => "G2 . D3 . G2 . B2 .",
        "F" => "F2 . C3 . F2 . A2 .",
        "C" => "C3 . G2 . C3 . E3 .",
        "Bb" => "Bb2 . F2 . Bb2 . D3 .",
        "A" => "A2 . E2 . A2 . C#3 .",
        "Gm" => "G2 . D3 . G2 . Bb2 .",
        _ => throw new ArgumentException($"No bass line for chord '{chord}'.", nameof(chord)),
    };

    /// <summary>
    /// Inversions keep the pad between C4 and Bb4, so voices move by small steps: from A to Bb each
    /// note rises one semitone.
    /// </summary>
    private static string Voicing(string chord) => chord switch
    {
        "Dm" => "D4+F4+A4",
        "G" => "D4+G4+B4",
        "F" => "C4+F4+A4",
        "C" => "C4+E4+G4",
        "Bb" => "D4+F4+Bb4",
        "A" => "C#4+E4+A4",
        "Gm" => "D4+G4+Bb4",
        _ => throw new ArgumentException($"No voicing for chord '{chord}'.", nameof(chord)),
    };
}
