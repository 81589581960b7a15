using Pinfall.Engine.Physics;
using Pinfall.Engine.Skeletons;
using Pinfall.Game.Flow;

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

    /// <summary>
    /// A dead character and its head leave the living layers for "MonsterDie": the living pass through
    /// it and it sinks in among the spikes it fell on, while floors, walls and falling things still stop it.
    /// </summary>
    public static void DropOutOfTheLiving(GameObject character)
    {
        int dead = LayerMask.NameToLayer(GameConstants.MONSTERDIE_LAYER);
        if (dead < 0) return;
        character.layer = dead;
        if (character.transform.Find(Head) is { } head) head.gameObject.layer = dead;
    }
}
