using Pinfall.Game.Flow;

namespace Pinfall.Tools.Levels;

/// <summary>
/// What a first look at a loaded level found: its moves (<see cref="Pins"/>: pin groups, sliding pin taps
/// and ropes), its mechanics and the winning moves its root records, or why it could not be loaded.
/// </summary>
public sealed record LevelSurvey(string Name, IReadOnlyList<LevelMove> Pins, IReadOnlySet<string> Mechanics, string? Error = null)
{
    /// <summary>The names of the winning moves the level records, as written; null when it records none.</summary>
    public IReadOnlyList<string>? Recorded { get; init; }

    /// <summary>A tutorial level may have one winning move: every order winning is fine there.</summary>
    public bool IsTutorial => Mechanics.Contains(LevelMechanics.Tutorial);

    public static LevelSurvey Broken(string name, string error) => new(name, [], new HashSet<string>(), error);
}
