/*
 * Builds the home screen's song from note text that Pattern.Parse reads. Create writes the melody,
 * bass and drums out in full, while the chord stabs and the pad are generated from one chord list
 * by Offbeats and Held, which both take their notes from Voicing. The parts must all fill the same
 * twelve bars, and a changed chord needs its bass bar rewritten by hand.
 */
using Pinfall.Tools.Synthesis;
using Pinfall.Tools.Synthesis.Instruments;

namespace Pinfall.Tools.Music;

/// <summary>
/// The home screen: an easy-going C major tune at 100 BPM over I-vi-IV-V, twelve bars that lead back
/// into the first.
/// </summary>
internal static class HomeTheme
{
    public static Song Create()
    {
        const string lead =
            "E5 - - G5 A5 G5 E5 - | C5 - D5 E5 - - . . | F5 - - A5 C6 A5 F5 - | G5 - - - D5 - . . | " +
            "E5 - - G5 A5 G5 E5 - | C6 - B5 A5 - - E5 - | D5 - F5 A5 G5 - B4 - | C5 - - - . . . . | " +
            "A5 - A5 C6 - A5 F5 - | G5 - G5 B5 - G5 D5 - | E5 - G5 B5 A5 - E5 - | F5 - E5 D5 - B4 D5 -";
        // Eight steps make a bar at two per beat. Where the chord list has two names, the bass
        // takes the second root on step five: bar 7, "Dm G", goes from D3 to G2.
        const string bass =
            "C3 - - G2 C3 - G2 - | A2 - - E2 A2 - E2 - | F2 - - C3 F2 - C3 - | G2 - - D3 G2 - D3 - | " +
            "C3 - - G2 C3 - G2 - | A2 - - E2 A2 - E2 - | D3 - A2 - G2 - D3 - | C3 - - G2 C3 - G2 - | " +
            "F2 - - C3 F2 - C3 - | G2 - - D3 G2 - D3 - | E2 - B2 - A2 - E2 - | D3 - A2 - G2 - D3 -";
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "Dm G", "C", "F", "G", "Em Am", "Dm G"];

        // The trailing bar line lets eleven copies and the fill join without a separator, giving
        // 12 bars of sixteen steps.
        const string groove = "k+h . h . s+h . h . k+h . k+h . s+h . h h~ | ";
        const string fill = "k+h . h . s+h . h . k+h . s~ s~ s s! s s";

        MalletSynth piano = new() { Ratio = 1, Index = 1.6, IndexDecay = 0.12, Decay = 0.35, Release = 0.08 };
        Track[] tracks =
        [
            new("lead", new LeadSynth(), Pattern.Parse(lead), 2, 0.55)
            {
                Echo = new EchoSettings(0.75, 0.3, 0.25, 3000),
            },
            new("bass", new BassSynth(), Pattern.Parse(bass), 2, 0.6),
            new("chords", piano, Pattern.Parse(string.Join(" | ", chords.Select(Offbeats))), 2, 0.3),
            new("pad", new PadSynth(), Pattern.Parse(string.Join(" | ", chords.Select(Held))), 2, 0.16),
            new("drums", new DrumKit(), Pattern.Parse(string.Concat(Enumerable.Repeat(groove, 11)) + fill), 4, 0.4),
        ];
        return new Song(100, 4, 12, tracks);
    }

    // Chord stabs on the "and" of every beat; a bar with two chords changes halfway.
    private static string Offbeats(string bar)
    {
        string[] names = bar.Split(' ');
        string first = Voicing(names[0]);
        // With one name this is the first chord again, so it fills the bar.
        string second = Voicing(names[^1]);
        return $". {first} . {first} . {second} . {second}";
    }

    private static string Held(string bar)
    {
        string[] names = bar.Split(' ');
        return names.Length == 1
            ? $"{Voicing(names[0])} - - - - - - -"
            : $"{Voicing(names[0])} - - - {Voicing(names[1])} - - -";
    }

    /// <summary>
    /// Notes stay within B3 to A4, so changes move little: C to Am only lifts G4 to A4.
    /// </summary>
    private static string Voicing(string chord) => chord switch
    {
        "C" => "C4+E4+G4",
        "Am" => "C4+E4+A4",
        "F" => "C4+F4+A4",
        "G" => "B3+D4+G4",
        "Dm" => "D4+F4+A4",
        "Em" => "B3+E4+G4",
        _ => throw new ArgumentException($"No voicing for chord '{chord}'.", nameof(chord)),
    };
}
