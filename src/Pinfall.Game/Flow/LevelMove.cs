namespace Pinfall.Game.Flow;

/// <summary>
/// One move a player can make in a level: a pin group to tap out, one tap of a sliding pin
/// (<see cref="IsSlide"/>), or a rope to swipe across (<see cref="IsRope"/>). Its name, as recorded moves
/// and the level checker's reports name it, and where it sits, as child indices from the level's root, so
/// that every fresh copy of the level finds the same piece even when names repeat; a rope's path leads to
/// the object whose segments carry the rope cutting.
/// </summary>
public sealed record LevelMove(string Name, IReadOnlyList<int> ChildPath, bool IsSlide = false, bool IsRope = false);
