using Pinfall.Engine.Skeletons;

namespace Pinfall.Game.Characters;

/// <summary>The children a character template names, and how a character finds its art among them.</summary>
public static class CharacterParts
{
    /// <summary>The child that carries the character's skeleton.</summary>
    public const string Art = "Art";

    /// <summary>The child that carries the character's <see cref="Characters.Head"/> hit-box.</summary>
    public const string Head = "Head";

    /// <summary>The skeleton the template set on the character, or else the one on its child "Art".</summary>
    public static SkeletonAnimation? FindArt(Transform character, SkeletonAnimation? setInTemplate)
        => setInTemplate != null ? setInTemplate : character.Find(Art)?.gameObject.GetComponent<SkeletonAnimation>();
}
