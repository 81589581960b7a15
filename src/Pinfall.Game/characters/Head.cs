using Pinfall.Engine.Physics;

namespace Pinfall.Game;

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
            case ConstGame.ROCK_TAG:
            case ConstGame.ARM_SUPER_HERO:
                SwitchDieByHead();
                break;
            case ConstGame.TREANSURE_TAG:
                if (other.GetComponent<Treasure>() is { treansureType: Treasure.TreansureType.Box }) SwitchDieByHead();
                break;
            case ConstGame.SNOW:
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
                OwnerDog()?.Lose(Dog.TypeDog.Die);
                break;
            case HeadType.Princess:
                KillPrincess(Princess.AnimPrincessName.lose);
                break;
            case HeadType.Monster:
                if (OwnerDoctor() is { } monster) monster.DoctorDie(monster.OrdinaryDeath);
                break;
        }
    }

    private void FreezeByHead()
    {
        switch (headType)
        {
            case HeadType.Hero:
                OwnerDog()?.Lose(Dog.TypeDog.die_feeze);
                break;
            case HeadType.Princess:
                KillPrincess(Princess.AnimPrincessName.die_feeze);
                break;
            case HeadType.Monster:
                OwnerDoctor()?.DoctorDie(Doctor.AnimMonsterName.die_feeze);
                break;
        }
    }

    /// <summary>The level is lost, then her death plays as a routine of this head.</summary>
    private void KillPrincess(Princess.AnimPrincessName anim)
    {
        FindObjectOfType<Dog>()?.Lose(Dog.TypeDog.LoseTreansure);
        if (FindObjectOfType<Princess>() is { } princess) StartCoroutine(princess.DelayDie(anim));
    }

    private Dog? OwnerDog() => transform.parent?.gameObject.GetComponent<Dog>();

    private Doctor? OwnerDoctor() => transform.parent?.gameObject.GetComponent<Doctor>();
}
