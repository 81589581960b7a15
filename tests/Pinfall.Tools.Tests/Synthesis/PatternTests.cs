/*
 * Tests the text notation for music from single note names up to whole patterns. Pitch turns a
 * name into a MIDI number and a number into a frequency; Pattern splits text into steps and yields
 * events holding start step, length, note and velocity. Bad text must raise a FormatException, and
 * for patterns its message must say where the mistake is.
 */
using Pinfall.Tools.Synthesis;
using Pinfall.Tools.Synthesis.Instruments;

namespace Pinfall.Tools.Tests.Synthesis;

public sealed class PatternTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C, so C4 is 60 and G9 is 127. The
    /// accidental is applied after the octave: Cb4 is 60 - 1 = 59, the same as B3.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("Bb3", 58)]
    [InlineData("B3", 59)]
    [InlineData("Cb4", 59)]
    [InlineData("C0", 12)]
    [InlineData("G9", 127)]
    public void NoteNamesReadAsMidiNumbers(string name, int note) => Assert.Equal(note, Pitch.Parse(name));

    /// <summary>
    /// Letters must be capitals from A to G and the octave must be given. C10 would be 132, past
    /// the highest MIDI note, 127.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("c4")]
    [InlineData("C#")]
    [InlineData("Cx4")]
    [InlineData("C10")]
    public void NonsenseIsNotANote(string name) => Assert.Throws<FormatException>(() => Pitch.Parse(name));

    /// <summary>
    /// 440 * 2^((note - 69) / 12), so 12 notes up doubles the frequency.
    /// </summary>
    [Theory]
    [InlineData(69, 440.0)]
    [InlineData(81, 880.0)]
    [InlineData(60, 261.6255653)]
    [InlineData(45, 110.0)]
    public void NotesHaveEqualTemperedFrequencies(int note, double hz) => Assert.Equal(hz, Pitch.Frequency(note), 1e-6);

    [Fact]
    public void TokensBecomeNotesHeldForTheirSteps()
    {
        // Each '-' lengthens the note before it, so C4 lasts 3 steps, and '.' is a rest. The '!'
        // after E4+G4 accents both notes of the chord.
        Pattern pattern = Pattern.Parse("C4 - - . E4+G4! - D4~ k+h");
        Assert.Equal(8, pattern.Steps);
        Assert.Equal(
        [
            new NoteEvent(0, 3, 60, Pattern.NormalVelocity),
            new NoteEvent(4, 2, 64, Pattern.AccentVelocity),
            new NoteEvent(4, 2, 67, Pattern.AccentVelocity),
            new NoteEvent(6, 1, 62, Pattern.SoftVelocity),
            new NoteEvent(7, 1, DrumKit.Kick, Pattern.NormalVelocity),
            new NoteEvent(7, 1, DrumKit.ClosedHat, Pattern.NormalVelocity),
        ], pattern.Events);
    }

    [Fact]
    public void BarLinesCountNoSteps()
    {
        Pattern pattern = Pattern.Parse("C4 . | D4 - | E4 .");
        Assert.Equal(6, pattern.Steps);
        Assert.Equal([0, 2, 4], pattern.Events.Select(e => e.Step));
        Assert.Equal(2, pattern.Events[1].Steps);
    }

    /// <summary>
    /// Messages count steps from 1, while events count from 0. A '-' after a rest is an error,
    /// because the rest has already ended the note.
    /// </summary>
    [Theory]
    [InlineData("C4 . | D4 | E4 .", "Bar 2 has 1 steps but bar 1 has 2")]
    [InlineData("- C4", "Step 1: '-' holds nothing")]
    [InlineData("C4 . -", "Step 3: '-' holds nothing")]
    [InlineData("C4 X4", "Step 2: 'X4' is neither a note nor a drum")]
    [InlineData("C4 E4+q", "Step 2: 'q' is neither")]
    [InlineData("  ", "at least one step")]
    public void MistakesAreReportedWhereTheyAre(string text, string message)
    {
        FormatException e = Assert.Throws<FormatException>(() => Pattern.Parse(text));
        Assert.Contains(message, e.Message);
    }
}
