using Pinfall.Engine.Content;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Skeletons;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Hazards;
using Pinfall.Game.Monsters;
using Pinfall.Game.Treasures;

namespace Pinfall.Game.Fluids;

/// <summary>
/// What lava, poison and frost do to whatever they touch, chosen by the tag of their own object ("lava",
/// "Posion", "Snow"): characters die of it (only their body, the capsule, counts), gold burns, a chest in
/// lava or poison loses the level, and lava breaks breakable blocks. It sits on every particle of a lava or
/// poison pool (through the pool's particle template) and on every frost lump, and acts when a touch
/// begins, whether the other side is a trigger or solid: particles and frost lumps are solid, so most of
/// their touches are collisions. The tags are those of the objects of the two colliders, so a character's
/// head or view, being another collider, never counts as its body.
/// </summary>
public sealed class WaterTrigger : Behaviour
{
    /// <summary>How long a burn effect stays before it is removed.</summary>
    public const float BurnTime = 1f;

    /// <summary>
    /// The tint left on the art of a character this substance kills (lava chars, poison sickens), so that
    /// it is plain what killed whom; white leaves the art as the death shows it (frost shows its ice).
    /// </summary>
    public Color stain = Color.White;

    /// <summary>Played where this substance burns a gold piece away; nothing when unset.</summary>
    public Template? burn;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.collider);

    /// <summary>The substance's effect on <paramref name="other"/>, as when a touch with it begins.</summary>
    public void Touch(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        string own = gameObject.tag;
        Harm harm = HarmRules.OfSubstance(own);
        if (harm == Harm.None) return;
        GameObject touched = other.gameObject;
        bool body = other.GetType().Name == GameConstants.CAPSULE;
        switch (touched.tag)
        {
            case GameConstants.HERO_TAG when body:
                if (FindObjectOfType<Hero>() is { } hero)
                {
                    bool playing = !hero.isLose && !hero.isWin;
                    hero.Lose(Hero.LossBy(harm));
                    if (playing && hero.isLose) Stain(hero.skeletonAnimation);
                }
                break;
            case GameConstants.TREASURE_TAG when own != GameConstants.SNOW:
                Burn(touched.GetComponent<Treasure>());
                break;
            case GameConstants.GIRL_TAG:
                // Lava keeps her writhing; poison and frost play their death once.
                if (FindObjectOfType<Princess>() is { } princess)
                {
                    princess.ActiveAnimation(own == GameConstants.LAVA_TAG, Princess.DeathBy(harm));
                    Stain(princess.skeletonAnimation);
                }
                FindObjectOfType<Hero>()?.Lose(Hero.HeroLoss.LoseTreasure);
                break;
            case GameConstants.MONSTER_TAG when body:
                if (touched.GetComponent<Monster>() is { isLive: true } monster)
                {
                    monster.Die(monster.DeathBy(harm));
                    Stain(monster.skeletonAnimation);
                }
                break;
            case GameConstants.BREAK when own == GameConstants.LAVA_TAG:
                touched.GetComponent<BreakItem>()?.Break();
                break;
        }
    }

    private void Burn(Treasure? treasure)
    {
        switch (treasure?.treasureType)
        {
            case Treasure.TreasureType.Box:
                FindObjectOfType<Hero>()?.Lose(Hero.HeroLoss.LoseTreasure);
                break;
            case Treasure.TreasureType.Gold:
                if (burn != null)
                {
                    // Beside the pile, not in it: the pile counts its children as its pieces.
                    Transform? place = treasure.parentGold != null ? treasure.parentGold.transform.parent : treasure.transform.parent;
                    Destroy(Instantiate(burn, treasure.transform.position, 0f, place), BurnTime);
                }
                treasure.DestroyGold();
                break;
        }
    }

    private void Stain(SkeletonAnimation? art)
    {
        if (art != null && stain != Color.White) art.color = stain;
    }
}
