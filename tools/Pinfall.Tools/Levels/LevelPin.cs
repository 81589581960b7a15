namespace Pinfall.Tools.Levels;

/// <summary>
/// A pin group of a level: its name in reports, and where it sits, as child indices from the level's
/// root, so that every try finds the same pin even when names repeat.
/// </summary>
public sealed record LevelPin(string Name, IReadOnlyList<int> ChildPath);
