using Pinfall.Engine.Physics;
using Pinfall.Game.Monsters;

namespace Pinfall.Game.Characters;

/// <summary>
/// The small hit-box on top of the hero, the princess or a monster. What falls on it harms its owner as
/// <see cref="HarmRules.ToHead"/> says (a rock, a sword or a chest kills, snow freezes, a gold piece does
/// nothing). The hero's and a monster's head are direct children of their owner; a princess head finds
/// her, and the hero, by type.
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
        Harm harm = HarmRules.ToHead(collision.gameObject);
        if (harm == Harm.None) return;
        switch (headType)
        {
            case HeadType.Hero:
                OwnerHero()?.Lose(Hero.LossBy(harm));
                break;
            case HeadType.Princess:
                KillPrincess(Princess.DeathBy(harm));
                break;
            case HeadType.Monster:
                if (OwnerMonster() is { } monster) monster.Die(monster.DeathBy(harm));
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
