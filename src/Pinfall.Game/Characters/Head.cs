using Pinfall.Engine.Physics;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Characters;

/// <summary>
/// The small hit-box on top of the hero, the princess or a monster. A rock, a sword or a chest falling
/// on it kills its owner and snow freezes it; a gold piece does nothing. The hero's and a monster's head
/// are direct children of their owner; a princess head finds her, and the hero, by type.
/// </summary>
public sealed class Head : Behaviour
{
    public enum HeadType
    {
        Hero = 0,
        Princess = 1,
        Monster = 2,
    }

    public HeadType headType = HeadType.Hero;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        GameObject other = collision.gameObject;
        switch (other.tag)
        {
            case GameConstants.ROCK_TAG:
            case GameConstants.ARM_SUPER_HERO:
                SwitchDieByHead();
                break;
            case GameConstants.TREASURE_TAG:
                if (other.GetComponent<Treasure>() is { treasureType: Treasure.TreasureType.Box }) SwitchDieByHead();
                break;
            case GameConstants.SNOW:
                FreezeByHead();
                break;
        }
    }

    /// <summary>A heavy blow: the owner's ordinary death.</summary>
    private void SwitchDieByHead()
    {
        switch (headType)
        {
            case HeadType.Hero:
                OwnerHero()?.Lose(Hero.HeroLoss.Die);
                break;
            case HeadType.Princess:
                KillPrincess(Princess.AnimPrincessName.lose);
                break;
            case HeadType.Monster:
                if (OwnerMonster() is { } monster) monster.Die(monster.OrdinaryDeath);
                break;
        }
    }

    private void FreezeByHead()
    {
        switch (headType)
        {
            case HeadType.Hero:
                OwnerHero()?.Lose(Hero.HeroLoss.die_feeze);
                break;
            case HeadType.Princess:
                KillPrincess(Princess.AnimPrincessName.die_feeze);
                break;
            case HeadType.Monster:
                OwnerMonster()?.Die(Monster.AnimMonsterName.die_feeze);
                break;
        }
    }

    /// <summary>The level is lost, then her death plays as a routine of this head.</summary>
    private void KillPrincess(Princess.AnimPrincessName anim)
    {
        FindObjectOfType<Hero>()?.Lose(Hero.HeroLoss.LoseTreasure);
        if (FindObjectOfType<Princess>() is { } princess) StartCoroutine(princess.DelayDie(anim));
    }

    private Hero? OwnerHero() => transform.parent?.gameObject.GetComponent<Hero>();

    private Monster? OwnerMonster() => transform.parent?.gameObject.GetComponent<Monster>();
}
