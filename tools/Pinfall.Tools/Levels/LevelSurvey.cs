namespace Pinfall.Tools.Levels;

/// <summary>
/// What a first look at a loaded level found: its pins and mechanics, or why it could not be loaded.
/// </summary>
public sealed record LevelSurvey(string Name, IReadOnlyList<LevelPin> Pins, IReadOnlySet<string> Mechanics, string? Error = null)
{
    /// <summary>A tutorial level may have one winning move: every order winning is fine there.</summary>
    public bool IsTutorial => Mechanics.Contains(LevelMechanics.Tutorial);

    public static LevelSurvey Broken(string name, string error) => new(name, [], new HashSet<string>(), error);
}
