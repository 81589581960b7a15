using Pinfall.Game.Flow;

namespace Pinfall.Game.Pins;

/// <summary>The names of a pin group's and a sliding pin's parts, by which each part finds the others.</summary>
public static class PinParts
{
    /// <summary>The handle the player drags, carrying <see cref="Pin"/>.</summary>
    public const string Handle = "LockDrag";

    /// <summary>The head that slides out, carrying <see cref="PinCheck"/>.</summary>
    public const string Head = "LockCheck";

    /// <summary>The blocking bar, tagged "Lock".</summary>
    public const string Bar = GameConstants.LINE_NAME;

    /// <summary>The part that stays visible when the rest of a pulled-out pin is hidden.</summary>
    public const string Hinge = "Hinge";

    /// <summary>A sliding pin's first point, a marker whose local position is all that counts.</summary>
    public const string SlidePos1 = "Pos1";

    /// <summary>A sliding pin's second point.</summary>
    public const string SlidePos2 = "Pos2";

    /// <summary>A sliding pin's moving bar, tagged "Slide".</summary>
    public const string SlideBar = "Pin";
}
