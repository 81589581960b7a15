using System.Numerics;
using Pinfall.Engine.Collections;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Timing;

namespace Pinfall.Game;

/// <summary>
/// The hero. He walks by himself toward what he wants (a sword, a monster he can kill, the princess,
/// the treasure); the player only opens and closes his way with pins. He also decides how the level ends.
/// </summary>
public sealed class Dog : Behaviour
{
    /// <summary>Kind of level: decides the win rule.</summary>
    public enum LevelType
    {
        GetTreansure = 0,
        KillAllEnemy = 1,
    }

    /// <summary>How the hero loses.</summary>
    public enum TypeDog
    {
        Done = 0,
        Die = 1,
        DieMonster = 2,
        LoseTreansure = 3,
        die_feeze = 4,
        electric_die = 5,
    }

    /// <summary>The hero's skeletal animations; a member's name is the animation's name.</summary>
    public enum AnimHeroName
    {
        idle = 0,
        attack = 1,
        DIE = 2,
        buff = 3,
        buff_run = 4,
        buff_win = 5,
        run = 6,
        win = 7,
        die_feeze = 8,
        die_electric = 9,
    }

    public LevelType levelType = LevelType.GetTreansure;

    public CharacterController2D? controller;

    public SkeletonAnimation? skeletonAnimation;

    public bool isMove;

    /// <summary>A sword is inside the hero's view.</summary>
    public bool foundSword;

    public bool haveSword;

    /// <summary>While set the hero does not walk and never stops for lack of targets.</summary>
    public bool isBlockByItem;

    /// <summary>A goal (the princess, or a treasure that has landed) is registered.</summary>
    public bool isTreansureGrounded;

    /// <summary>The hero has reached his goal and the win is under way.</summary>
    public bool isTreansure;

    public bool isBlockBySlide;

    public bool isWin;

    public bool isLose;

    /// <summary>The hero touches something on the "rock" layer: double speed and hops.</summary>
    public bool isJump;

    public float runSpeed = 40f;

    public ParticleSystem? parBlood;

    public GameObject? target;

    /// <summary>Patrol points: no patrol when entry 0 is empty, else entries 0 and 1.</summary>
    public GameObject?[] posLoops = [null];

    public Rigidbody2D? rb;

    public Vector2 direct;

    public float timeOutStopMove;

    /// <summary>What is in the hero's view, under "Sword", "Monster", "Princess" and "Treansure".</summary>
    public SlotMap<string, GameObject?> listTrigger = new();

    /// <summary>The registered goal.</summary>
    public GameObject? treansurex;

    public bool isDieAll = true;

    public bool isBackIdle;

    public float timeIdle;

    public float distance;

    public Vector2 setPosHero;

    public Vector2 setPosTarget;

    /// <summary>Every monster whose body is in the hero's view, by the monster object's name.</summary>
    public SlotMap<string, Collider2D?> doctors = new();

    /// <summary>The hero loses the level; ignored once it is won or lost.</summary>
    public void Lose(TypeDog type) { }

    /// <summary>A monster has died: in a kill-all level, the last death wins.</summary>
    public void MonsterDie() { }

    /// <summary>Registers the hero's goal; only the first registration counts.</summary>
    public void TreansureGrounded(GameObject goal)
    {
        if (isTreansureGrounded) return;
        target = goal;
        isTreansureGrounded = true;
        isMove = true;
        treansurex = goal;
    }

    /// <summary>A sliding pin holds (true) or releases (false) the hero.</summary>
    public void LockBySlide(bool val)
    {
        isBlockBySlide = val;
        isMove = true;
        timeOutStopMove = Time.time;
    }
}
