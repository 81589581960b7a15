using System.Collections;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Timing;
using Pinfall.Engine.Tweening;

namespace Pinfall.Game.Hazards;

/// <summary>
/// A block that lava breaks: touched, its art fades out, its breaking animation starts on a hidden child
/// a moment later, and once faded (0.88 s) it stops blocking. The object stays in the scene. A bomb's blast
/// removes it at once instead.
/// </summary>
public sealed class BreakItem : Behaviour
{
    /// <summary>How long the block's art takes to fade out; it stops blocking when the fade ends.</summary>
    public const float FadeTime = 0.88f;

    /// <summary>The breaking animation starts this long after the block is touched.</summary>
    public const float CrackDelay = 0.3f;

    /// <summary>The breaking animation, on an object hidden until the block breaks.</summary>
    public SkeletonAnimation? anim;

    /// <summary>The breaking animation's name.</summary>
    public const string AnimBreak = "animation";

    /// <summary>Breaks the block; breaking one already breaking or broken runs the same steps again.</summary>
    public void Break() => StartCoroutine(FireItem());

    private void StopBlocking()
    {
        if (GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
    }

    private IEnumerator FireItem()
    {
        // The block's art is every shape on it and its children but the pieces: all fade together.
        foreach (ShapeRenderer art in GetComponentsInChildren<ShapeRenderer>(true))
        {
            if (anim == null || !art.transform.IsChildOf(anim.transform)) art.TweenColor(new Color(1f, 1f, 1f, 0f), FadeTime);
        }
        Invoke(StopBlocking, FadeTime);
        yield return Wait.Seconds(CrackDelay);
        if (anim == null) yield break;
        anim.gameObject.SetActive(true);
        if (!anim.IsValid) yield break;
        anim.loop = false;
        anim.Play(AnimBreak, false);
    }
}
