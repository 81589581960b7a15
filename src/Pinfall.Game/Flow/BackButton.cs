namespace Pinfall.Game.Flow;

/// <summary>
/// Marks the close button of a popup or panel: Escape presses the frontmost shown one, through the same
/// click as the pointer's, so whatever closing does (a reward, a routine) happens the same way.
/// </summary>
public sealed class BackButton : Behaviour
{
}
