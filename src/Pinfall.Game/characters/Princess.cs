using System.Collections;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Skeletons;

namespace Pinfall.Game;

/// <summary>The hero's goal in princess levels: she stands or falls where the pins let her.</summary>
public sealed class Princess : Behaviour
{
    /// <summary>Her skeletal animations; a member's name is the animation's name.</summary>
    public enum AnimPrincessName
    {
        idle = 0,
        lose = 1,
        win = 2,
        die_feeze = 3,
        electric_die = 4,
    }

    public Rigidbody2D? rb;

    /// <summary>One skeleton per skin, in the order of the skin indices.</summary>
    public SkeletonData[] skeAssets = [];

    public SkeletonAnimation? skeletonAnimation;

    public Dog? dog;

    public bool isSaved;

    public bool isDead;

    public void ActiveAnimation(bool isLoop, AnimPrincessName anim) { }

    public IEnumerator DelayDie(AnimPrincessName anim)
    {
        yield break;
    }
}
