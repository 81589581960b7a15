using System.Collections;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Timing;
using Pinfall.Engine.Tweening;
using Pinfall.Game.Flow;
using Pinfall.Game.Monsters;
using Pinfall.Game.Services;
using Pinfall.Game.Treasures;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Characters;

// The hero as the referee of the level: what his touches do, how he loses, and the short show before
// the game controller hears of a win or a loss.
public sealed partial class Hero
{
    /// <summary>Pause between the end being decided and the win or loss animation.</summary>
    private const float EndShowDelay = 0.2f;

    /// <summary>How long the win or loss is shown before the result popup.</summary>
    private const float EndShowTime = 2f;

    /// <summary>How long a treasure the hero bumps into is held steady.</summary>
    private const float SteadyTreasureTime = 1f;

    /// <summary>A box that is reached turns upright over this long.</summary>
    private const float BoxUprightTime = 1f;

    /// <summary>
    /// Whether reaching the princess or the treasure wins now: no monster in view, or the one in view is
    /// barred by a pin. A "Monster" entry without a live monster is no monster.
    /// </summary>
    public bool CanWin
    {
        get
        {
            if (!HasLiveMonsterInView()) return true;
            return listTrigger[MonsterKey]!.GetComponent<Monster>()!.isBlock;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isTreasure || isLose || isWin) return;
        GameObject other = collision.gameObject;
        Harm harm = HarmRules.ToBody(HarmRules.Victim.Hero, other.tag);
        if (harm != Harm.None) Lose(LossBy(harm));
        switch (other.tag)
        {
            case GameConstants.TREASURE_TAG:
                if (CanWin)
                {
                    isTreasure = true;
                    Treasure? treasure = other.GetComponent<Treasure>();
                    if (treasure != null && treasure.treasureType == Treasure.TreasureType.Box)
                    {
                        treasure.OpenBox();
                        StartCoroutine(DelayWin());
                        other.transform.TweenRotate(0f, BoxUprightTime);
                        PlaySound(SoundName.box_open);
                    }
                    else
                    {
                        StartCoroutine(DelayWin());
                    }
                }
                StopMove();
                StopTreasureMove(other);
                break;
            case GameConstants.MONSTER_TAG:
                Monster? monster = other.GetComponent<Monster>();
                if (haveSword && monster != null && monster.isLive)
                {
                    ActiveAnimationBackIdle(false, AnimHeroName.attack);
                    PlaySound(SoundName.dog_attack);
                    monster.Die(monster.OrdinaryDeath);
                }
                isMove = false;
                break;
            case GameConstants.GIRL_TAG:
                if (CanWin)
                {
                    isTreasure = true;
                    StartCoroutine(DelayWin());
                }
                StopMove();
                StopTreasureMove(other);
                break;
            case GameConstants.ARM_SUPER_HERO:
                haveSword = true;
                StopMove();
                Destroy(other);
                ActiveAnimationBackIdle(true, AnimHeroName.buff);
                PlaySound(SoundName.dog_win);
                break;
        }
        // Checked after every row, even one that has just lost the level.
        if (other.layer == LayerMask.NameToLayer(GameConstants.ROCK_LAYER)) isJump = true;
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (isTreasure || isLose || isWin) return;
        if (collision.gameObject.layer == LayerMask.NameToLayer(GameConstants.ROCK_LAYER)) isJump = false;
    }

    /// <summary>The hero loses the level; ignored once it is won or lost.</summary>
    public void Lose(HeroLoss type)
    {
        if (isWin || isLose) return;
        switch (type)
        {
            case HeroLoss.Die:
            case HeroLoss.DieMonster:
                Die(AnimHeroName.DIE);
                break;
            case HeroLoss.LoseTreasure:
                // The goal is lost, not the hero: he stays on his layer, bleeds nothing and does not fall
                // over; he hangs his head and cries, so that the loss reads as hers, not his.
                ActiveAnimation(false, AnimHeroName.sad);
                PlaySound(SoundName.dog_die);
                break;
            case HeroLoss.die_feeze:
                Die(AnimHeroName.die_feeze);
                break;
            case HeroLoss.electric_die:
                Die(AnimHeroName.die_electric);
                break;
        }
        isLose = true;
        StartCoroutine(DelayEndGame(false));
    }

    /// <summary>How the hero loses to a hazard's harm.</summary>
    public static HeroLoss LossBy(Harm harm) => harm switch
    {
        Harm.Killed => HeroLoss.Die,
        Harm.Frozen => HeroLoss.die_feeze,
        Harm.Electrocuted => HeroLoss.electric_die,
        _ => throw new ArgumentOutOfRangeException(nameof(harm), harm, "no harm, no loss"),
    };

    /// <summary>A monster has died: in a kill-all level, the last death wins.</summary>
    public void MonsterDie()
    {
        if (levelType != LevelType.KillAllEnemy) return;
        isDieAll = true;
        foreach (Monster monster in FindObjectsOfType<Monster>())
            if (monster.isLive) isDieAll = false;
        if (!isLose && isDieAll) StartCoroutine(DelayWinAllMonsterDie());
    }

    /// <summary>
    /// The hero is killed: he and his head drop out of the living layers (he stops meeting monsters and
    /// sinks in among the spikes he fell on), with blood.
    /// </summary>
    private void Die(AnimHeroName anim)
    {
        CharacterParts.DropOutOfTheLiving(gameObject);
        ActiveAnimationBackIdle(false, anim);
        PlaySound(SoundName.dog_die);
        parBlood?.Play();
    }

    /// <summary>Holds a treasure the hero bumps into steady for a moment, so that it does not roll off.</summary>
    private void StopTreasureMove(GameObject obj)
    {
        if (obj.CompareTag(GameConstants.TREASURE_TAG) && obj.GetComponent<Rigidbody2D>() is { } body && obj.GetComponent<Treasure>() is { } treasure)
        {
            // A box keeps its rotation free so that it can turn upright.
            if (treasure.treasureType == Treasure.TreasureType.Box) body.constraints = RigidbodyConstraints2D.FreezePositionX;
            else body.constraints |= RigidbodyConstraints2D.FreezeRotation;
        }
        StartCoroutine(DelayNotFreezeRotation(obj));
    }

    private static IEnumerator DelayNotFreezeRotation(GameObject obj)
    {
        yield return Wait.Seconds(SteadyTreasureTime);
        // A piece burnt or fallen into a dead zone meanwhile is left alone.
        if (obj == null || !obj.CompareTag(GameConstants.TREASURE_TAG)) yield break;
        if (obj.GetComponent<Rigidbody2D>() is not { } body || obj.GetComponent<Treasure>() is not { } treasure) yield break;
        if (treasure.treasureType == Treasure.TreasureType.Box) body.constraints = RigidbodyConstraints2D.None;
        else body.constraints &= ~RigidbodyConstraints2D.FreezeRotation;
    }

    private IEnumerator DelayWinAllMonsterDie()
    {
        yield return Wait.Seconds(GameConstants.DELAY_WIN);
        if (!isLose) StartCoroutine(DelayWin());
    }

    private IEnumerator DelayWin()
    {
        yield return Wait.Seconds(GameConstants.DELAY_WIN);
        if (!isLose) StartCoroutine(DelayEndGame(true));
    }

    /// <summary>The end of the level: a short show, then the result popup through the game controller.</summary>
    private IEnumerator DelayEndGame(bool val)
    {
        isWin = val;
        SoundManager.instance?.StopSound(SoundName.bgmusic_play);
        yield return Wait.Seconds(EndShowDelay);
        if (val)
        {
            ActiveAnimationBackIdle(true, haveSword ? AnimHeroName.buff_win : AnimHeroName.win);
            PlaySound(SoundName.dog_win);
        }
        yield return Wait.Seconds(EndShowTime);
        if (isWin) LevelManager.instance?.EndGame();
        else LevelManager.instance?.LoseGame();
    }

    private static void PlaySound(SoundName sound) => SoundManager.instance?.PlaySound(sound, false);
}
