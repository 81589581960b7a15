using Pinfall.Engine.Physics;
using Pinfall.Engine.Skeletons;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Services;

namespace Pinfall.Game.Treasures;

/// <summary>
/// A treasure: one piece of a gold pile or a chest. It becomes the hero's goal when it lands on the ground
/// (a chest that starts there is the goal at once), clinks once for each other thing it lands on or knocks
/// against, and turns into a dead zone when it falls into one. A chest opens when the hero reaches it; a
/// gold piece can burn away and, with too little of its pile left, cost the level.
/// </summary>
public sealed class Treasure : Behaviour
{
    public enum TreasureType
    {
        Gold = 0,
        Box = 1,
    }

    /// <summary>The chest's opening animation.</summary>
    public const string OpenAnimation = "animation";

    public TreasureType treasureType = TreasureType.Gold;

    public Hero? hero;

    /// <summary>The pile this piece belongs to: the parent's <see cref="Gold"/> (gold pieces only).</summary>
    public Gold? parentGold;

    /// <summary>It has touched the ground. A chest that starts on the ground is preset true.</summary>
    public bool isGrounded;

    /// <summary>The chest's art; gold pieces have none.</summary>
    public SkeletonAnimation? skeletonAnimation;

    /// <summary>Every object this treasure has touched at least once; it never shrinks.</summary>
    [NotCopied] private readonly HashSet<GameObject> idsObject = new(ReferenceEqualityComparer.Instance);

    protected override void Start()
    {
        hero = FindObjectOfType<Hero>();
        if (treasureType == TreasureType.Gold) parentGold = transform.parent?.GetComponent<Gold>();
        if (treasureType == TreasureType.Box)
        {
            skeletonAnimation ??= GetComponentInChildren<SkeletonAnimation>();
            if (isGrounded) hero?.TreasureGrounded(gameObject);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        GameObject other = collision.gameObject;
        bool first = idsObject.Add(other);
        if (other.CompareTag(GameConstants.GROUND_TAG))
        {
            if (treasureType == TreasureType.Box)
            {
                hero?.TreasureGrounded(gameObject);
            }
            else
            {
                if (hero != null && !hero.isTreasureGrounded) hero.TreasureGrounded(gameObject);
                if (first) Clink();
            }
            isGrounded = true;
        }
        if (other.CompareTag(GameConstants.TREASURE_TAG) && first) Clink();
        if (other.CompareTag(GameConstants.DEADZONE_TAG))
        {
            gameObject.tag = GameConstants.DEADZONE_TAG;
            gameObject.layer = LayerMask.NameToLayer(GameConstants.DEFAULT_LAYER);
        }
    }

    /// <summary>Plays the chest's opening animation once.</summary>
    public void OpenBox() => ActiveAnimation(false, true);

    /// <summary>
    /// A gold piece burns away. When the last count of its pile showed too little left, the level is lost
    /// first. A chest is not burnt this way.
    /// </summary>
    public void DestroyGold()
    {
        if (treasureType != TreasureType.Gold) return;
        if (parentGold != null && !parentGold.IsWin() && hero != null) hero.Lose(Hero.HeroLoss.LoseTreasure);
        Destroy(gameObject);
    }

    /// <summary>Sets the chest animation's loop flag and, when <paramref name="isOpen"/>, plays "animation" on track 0.</summary>
    public void ActiveAnimation(bool isLoop, bool isOpen)
    {
        if (skeletonAnimation == null || !skeletonAnimation.IsValid) return;
        skeletonAnimation.loop = isLoop;
        if (isOpen) skeletonAnimation.Play(OpenAnimation, isLoop);
    }

    private void Clink()
    {
        if (hero != null && hero.isWin) return;
        SoundManager.instance?.PlaySound(SoundManager.SoundName.bone_gold, false);
    }
}
