using System.Collections;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Timing;
using Pinfall.Game.Flow;
using Pinfall.Game.Services;

namespace Pinfall.Game.Characters;

/// <summary>
/// The hero's goal in princess levels: she stands or falls where the pins let her, calls the hero each
/// time she lands, cheers when he reaches her and dies, costing the level, when a monster, a trap, a
/// dead zone or an electric ball touches her. Once saved or dead she ignores every contact.
/// </summary>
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

    /// <summary>Her art, where her skin is swapped; the template sets it, else it is the skeleton on her child "Art".</summary>
    public SkeletonAnimation? skeletonAnimation;

    public Hero? hero;

    public bool isSaved;

    public bool isDead;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        skeletonAnimation = CharacterParts.FindArt(transform, skeletonAnimation);
        ActiveAnimation(true, AnimPrincessName.idle);

        // She is the hero's goal from the start, unless a landed treasure already is.
        hero = FindObjectOfType<Hero>();
        if (hero != null) hero.TreasureGrounded(gameObject);

        WearStoredSkin();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isSaved || isDead) return;
        switch (collision.gameObject.tag)
        {
            case GameConstants.HERO_TAG:
                isSaved = true;
                ActiveAnimation(true, AnimPrincessName.win);
                SoundManager.instance?.PlaySound(SoundManager.SoundName.girl_saved, false);
                break;
            case GameConstants.GROUND_TAG:
                // Every landing calls the hero again, even when he was after something else.
                if (hero != null) hero.StartMove(gameObject);
                break;
            default:
                Harm harm = HarmRules.ToBody(HarmRules.Victim.Princess, collision.gameObject.tag);
                if (harm != Harm.None) StartCoroutine(DelayDie(DeathBy(harm)));
                break;
        }
    }

    /// <summary>The death she shows for a hazard's harm.</summary>
    public static AnimPrincessName DeathBy(Harm harm) => harm switch
    {
        Harm.Killed => AnimPrincessName.lose,
        Harm.Frozen => AnimPrincessName.die_feeze,
        Harm.Electrocuted => AnimPrincessName.electric_die,
        _ => throw new ArgumentOutOfRangeException(nameof(harm), harm, "no harm, no death"),
    };

    /// <summary>
    /// Plays one of her animations on track 0. Asking again for the one that is playing, with the same
    /// loop flag, lets it run on instead of starting it over.
    /// </summary>
    public void ActiveAnimation(bool isLoop, AnimPrincessName anim)
    {
        if (skeletonAnimation == null || !skeletonAnimation.IsValid) return;
        skeletonAnimation.loop = isLoop;
        skeletonAnimation.Play(anim.ToString(), isLoop);
        // "lose" shows her fallen over; her body lies down with the art.
        if (anim == AnimPrincessName.lose) GetComponent<LyingBody>()?.LieDown();
    }

    /// <summary>
    /// Her death: the level is lost at once, the death shows a moment later, she cries, and a second
    /// after the cry she stays where she fell, able only to drop straight down. Bombs and heads start
    /// it too, so it does not look whether she is already dead; a repeat only shows and cries again.
    /// </summary>
    public IEnumerator DelayDie(AnimPrincessName anim)
    {
        isDead = true;
        hero?.Lose(Hero.HeroLoss.LoseTreasure);
        CharacterParts.DropOutOfTheLiving(gameObject);
        switch (anim)
        {
            case AnimPrincessName.lose:
                yield return Wait.Seconds(0.5f);
                ActiveAnimation(true, AnimPrincessName.lose);
                break;
            case AnimPrincessName.die_feeze:
                yield return Wait.Seconds(0.5f);
                ActiveAnimation(false, AnimPrincessName.die_feeze);
                break;
            case AnimPrincessName.electric_die:
                ActiveAnimation(false, AnimPrincessName.electric_die);
                break;
        }
        SoundManager.instance?.PlaySound(SoundManager.SoundName.girl_cry, false);
        yield return Wait.Seconds(1f);
        if (rb != null) rb.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Dresses her in the skin chosen in the shop, showing the animation she already plays.</summary>
    private void WearStoredSkin()
    {
        if (skeletonAnimation == null || skeAssets.Length == 0) return;
        int index = gameObject.World.Store.GetInt(GameConstants.CURR_GIRL_SKIN);
        // The shop only ever stores a skin that exists; anything else is a damaged or edited save,
        // and the standard skin is the safe reading of it.
        if (index < 0 || index >= skeAssets.Length) index = 0;
        skeletonAnimation.skeletonData = skeAssets[index];
        skeletonAnimation.Initialize(true);
    }
}
