using Pinfall.Engine.Physics;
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
/// poison pool (through the pool's particle template) and on every frost piece, and acts when a touch
/// begins, whether the other side is a trigger or solid: particles and frost pieces are solid, so most of
/// their touches are collisions.
/// </summary>
public sealed class WaterTrigger : Behaviour
{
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
                FindObjectOfType<Hero>()?.Lose(Hero.LossBy(harm));
                break;
            case GameConstants.TREASURE_TAG when own != GameConstants.SNOW:
                Burn(touched.GetComponent<Treasure>());
                break;
            case GameConstants.GIRL_TAG:
                // Lava keeps her writhing; poison and frost play their death once.
                FindObjectOfType<Princess>()?.ActiveAnimation(own == GameConstants.LAVA_TAG, Princess.DeathBy(harm));
                FindObjectOfType<Hero>()?.Lose(Hero.HeroLoss.LoseTreasure);
                break;
            case GameConstants.MONSTER_TAG when body:
                if (touched.GetComponent<Monster>() is { } monster) monster.Die(monster.DeathBy(harm));
                break;
            case GameConstants.BREAK when own == GameConstants.LAVA_TAG:
                touched.GetComponent<BreakItem>()?.Break();
                break;
        }
    }

    private static void Burn(Treasure? treasure)
    {
        switch (treasure?.treasureType)
        {
            case Treasure.TreasureType.Box:
                FindObjectOfType<Hero>()?.Lose(Hero.HeroLoss.LoseTreasure);
                break;
            case Treasure.TreasureType.Gold:
                treasure.DestroyGold();
                break;
        }
    }
}
