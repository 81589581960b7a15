namespace Pinfall.Tools.Levels;

/// <summary>
/// One move of a level: a pin group to tap out, one tap of a sliding pin (<see cref="IsSlide"/>), or a rope
/// to swipe across (<see cref="IsRope"/>). Its name in reports, and where it sits, as child indices from the
/// level's root, so that every try finds the same piece even when names repeat; a rope's path leads to the
/// object whose segments carry the game's rope cutting.
/// </summary>
public sealed record LevelPin(string Name, IReadOnlyList<int> ChildPath, bool IsSlide = false, bool IsRope = false);
