using System.Collections;
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Timing;
using Pinfall.Game.Flow;
using Pinfall.Game.Services;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Fluids;

/// <summary>
/// Where lava meets water, both go and a rock takes the lava's place. One lives in the main scene, outside
/// the levels, and hears every fluid particle's collisions. Each meeting of a level is counted, and the
/// n-th one's rock comes n × 0.05 s after it, so the rocks of a flood appear one after another; the game
/// controller resets the count at every level start. A lava particle is spent by its first meeting; a water
/// particle is not until its rock appears, so one drop of water may turn several lava particles to rock.
/// </summary>
public sealed class LavaWaterMeeting : Behaviour
{
    /// <summary>Seconds each meeting of a level adds to the wait for its rock.</summary>
    public const float RockStagger = 0.05f;

    // One per world: each world runs on its own thread, so the level checker can play many at once.
    [ThreadStatic]
    public static LavaWaterMeeting? instance;

    /// <summary>The effect played at every new rock.</summary>
    public Template? particleSystem;

    /// <summary>The rock that lava turns into.</summary>
    public Template? pr_rock;

    /// <summary>Meetings of lava and water since the level started.</summary>
    public int index;

    [NotCopied] private FluidSystem? fluids;

    protected override void Start()
    {
        if (instance != null) return;
        instance = this;
        fluids = FluidSystem.Of(gameObject.World);
        fluids.ParticleCollision += WaterCollision;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        if (fluids != null) fluids.ParticleCollision -= WaterCollision;
    }

    /// <summary>A new level starts: its first meeting waits 0.05 s again.</summary>
    public void ResetTime() => index = 0;

    /// <summary>
    /// The fluid particle <paramref name="a"/> began to touch <paramref name="b"/>. Only lava acts: on the
    /// ground it sizzles; on water it is spent at once and its rock is on the way.
    /// </summary>
    public void WaterCollision(GameObject a, GameObject b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.tag != GameConstants.LAVA_TAG) return;
        if (b.tag == GameConstants.GROUND_TAG) SoundManager.instance?.PlaySound(SoundName.lava_fall, false);
        else if (b.tag == GameConstants.WATER_TAG) SoundManager.instance?.PlaySound(SoundName.lava_vs_water, true);
        if (b.tag != GameConstants.WATER_TAG) return;
        Vector2 p = a.transform.position;
        a.tag = GameObject.Untagged;
        index++;
        StartCoroutine(WaitInstanceRock(b, a, p, index, a.transform.parent?.parent));
    }

    private IEnumerator WaitInstanceRock(GameObject water, GameObject lava, Vector2 position, int indexx, Transform? parent)
    {
        yield return Wait.Seconds(indexx * RockStagger);
        // A level cleared in the meantime took its particles with it, and its rock never comes.
        if (lava.IsDestroyed) yield break;
        if (!water.IsDestroyed) water.SetActive(false);
        lava.SetActive(false);
        if (pr_rock is not null) Instantiate(pr_rock, position, 0f, parent);
        FluidEffects.Play(particleSystem, position, parent);
    }
}
