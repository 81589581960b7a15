namespace Pinfall.Game.Hazards;

/// <summary>The children a hazard's template names, by which its behaviour finds them when the template sets no reference.</summary>
public static class HazardParts
{
    /// <summary>An electric gun's ball, hidden until fired.</summary>
    public const string Ball = "Ball";

    /// <summary>The sprite renderer that shows the sword's picture.</summary>
    public const string SwordPicture = "Picture";
}
