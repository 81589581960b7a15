using System.Collections;
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Timing;
using Pinfall.Game.Flow;
using Pinfall.Game.Services;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Fluids;

/// <summary>
/// Lava turned to stone. Lava that touches it vanishes, and a copy of the rock takes its place a moment
/// later: 0.05 s for its first lava, 0.05 s more for each after, up to 0.25 s from the fifth on, so a pool
/// of lava hardens outwards from where the water met it. Water that touches it vanishes. The first time it
/// lands on ground it thuds and becomes ground itself, so copies of a landed rock are ground from the start
/// and never thud.
/// </summary>
public sealed class Rock : Behaviour
{
    /// <summary>Seconds of wait a copy adds per step of growth.</summary>
    public const float GrowthStep = 0.05f;

    /// <summary>The growth counter stops here: no copy waits more than 5 × 0.05 s.</summary>
    public const int MaxGrowth = 5;

    /// <summary>The effect played where lava turns to stone on this rock.</summary>
    public Template? paraticleSystem;

    /// <summary>Growth counter: how many lava particles this rock (and what it was copied from) has turned, up to 5.</summary>
    public int index;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        GameObject b = collision.collider.gameObject;
        if (b.tag == GameConstants.GROUND_TAG)
        {
            if (gameObject.tag != GameConstants.GROUND_TAG) SoundManager.instance?.PlaySound(SoundName.rock_fall, false);
            gameObject.tag = GameConstants.GROUND_TAG;
        }
        if (b.tag == GameConstants.LAVA_TAG)
        {
            b.SetActive(false);
            b.tag = GameObject.Untagged;
            if (index < MaxGrowth) index++;
            StartCoroutine(WaitInstanceRock(b, index));
        }
        else if (b.tag == GameConstants.WATER_TAG)
        {
            b.SetActive(false);
        }
    }

    private IEnumerator WaitInstanceRock(GameObject lava, int indexx)
    {
        yield return Wait.Seconds(indexx * GrowthStep);
        // A hidden particle keeps its last place: the copy fills the hole the lava left.
        if (lava.IsDestroyed) yield break;
        Vector2 at = lava.transform.position;
        Instantiate(gameObject, at, 0f, transform.parent);
        FluidEffects.Play(paraticleSystem, at, transform.parent);
    }
}
