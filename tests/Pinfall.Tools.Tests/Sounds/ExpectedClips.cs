/*
 * Holds the expected sound list as one table and derives from it the name lists and xUnit theory
 * data that the sound tests use. A clip added to the table therefore reaches the length, level,
 * fade or loop tests without further edits.
 */
namespace Pinfall.Tools.Tests.Sounds;

/// <summary>The files the game loads, with the length and rate each must have. Written out here so a renamed or dropped sound fails.</summary>
internal static class ExpectedClips
{
    public static readonly (string Name, double MinSeconds, double MaxSeconds, int Rate)[] All =
    [
        ("bgmusic_home", 20, 60, 22050),
        ("bgmusic_play", 20, 60, 22050),
        ("box_open", 0.8, 2.5, 44100),
        ("bone_gold", 0.4, 1.5, 44100),
        ("cut_rope", 0.1, 0.6, 44100),
        ("drag_pin", 0.15, 0.8, 44100),
        ("dog_attack", 0.25, 1.0, 44100),
        ("dog_win", 0.6, 2.0, 44100),
        ("dog_die", 1.0, 2.5, 44100),
        ("lava_fall", 0.5, 2.0, 44100),
        ("lava_vs_water", 0.6, 2.5, 44100),
        ("lose_game", 1.0, 2.5, 44100),
        ("doctor_attack", 0.3, 1.2, 44100),
        ("doctor_die", 0.6, 2.0, 44100),
        ("pin_block", 0.1, 0.6, 44100),
        ("girl_cry", 0.4, 1.5, 44100),
        ("girl_saved", 0.6, 2.0, 44100),
        ("rock_fall", 0.5, 2.0, 44100),
        ("sfx_tap", 0.04, 0.1, 44100),
        ("win_game", 1.5, 2.5, 44100),
        ("water_fall", 0.5, 2.0, 44100),
    ];

    public static IEnumerable<string> Names => All.Select(c => c.Name);

    /// <summary>
    /// The prefix alone decides what counts as music, so a track named otherwise would be tested as
    /// an effect, fades included.
    /// </summary>
    public static IEnumerable<string> MusicNames => Names.Where(n => n.StartsWith("bgmusic_", StringComparison.Ordinal));

    /// <summary>
    /// Whatever is not music: 19 of the 21 names.
    /// </summary>
    public static IEnumerable<string> EffectNames => Names.Except(MusicNames);

    /// <summary>
    /// Typed rows, so each clip becomes its own test case with arguments in the order name,
    /// minimum, maximum, rate.
    /// </summary>
    public static TheoryData<string, double, double, int> Table()
    {
        TheoryData<string, double, double, int> data = [];
        foreach ((string name, double min, double max, int rate) in All)
        {
            data.Add(name, min, max, rate);
        }
        return data;
    }

    public static TheoryData<string> Of(IEnumerable<string> names) => [.. names];
}
