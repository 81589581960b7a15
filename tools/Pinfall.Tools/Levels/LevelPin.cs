namespace Pinfall.Tools.Levels;

/// <summary>
/// A move of a level: a pin group, or one tap of a sliding pin (<see cref="IsSlide"/>); its name in
/// reports, and where it sits, as child indices from the level's root, so that every try finds the same
/// object even when names repeat.
/// </summary>
public sealed record LevelPin(string Name, IReadOnlyList<int> ChildPath, bool IsSlide = false);
