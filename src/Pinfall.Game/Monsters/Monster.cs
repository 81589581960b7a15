using System.Collections;
using System.Numerics;
using Pinfall.Engine.Collections;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Timing;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Hazards;
using Pinfall.Game.Services;

namespace Pinfall.Game.Monsters;

/// <summary>
/// A monster. It stands or patrols between its two patrol points; a melee monster walks at an unarmed
/// hero or the princess who comes into its view, a gun monster fires its one electric ball at them,
/// unless a pin's bar or a sliding pin stands between. Touching the unarmed hero kills him. Traps,
/// dead zones, electric balls, the armed hero, things falling on its head, fluids and bombs kill it.
/// </summary>
public sealed class Monster : Behaviour
{
    public enum MonsterType
    {
        /// <summary>Melee: chases the hero and the princess.</summary>
        Melee = 0,
        /// <summary>Never chases; fires one electric ball.</summary>
        Gun = 1,
        /// <summary>Chases like a melee monster, looks like a gun monster.</summary>
        Other = 2,
    }

    /// <summary>The monster's skeletal animations; a member's name is the animation's name.</summary>
    public enum AnimMonsterName
    {
        idle = 0,
        attack = 1,
        move = 2,
        die = 3,
        die2 = 4,
        diesnow = 5,
        ATTACK_GUN = 6,
        electric_die = 7,
        idle_GUN = 8,
        move_GUN = 9,
        die_feeze = 10,
    }

    /// <summary>Closer than this (inclusive) to its patrol point, the monster turns toward the other one.</summary>
    public const float PatrolTurnDistance = 0.5f;

    /// <summary>How long a melee monster's attack holds every other animation back.</summary>
    public const float MeleeBackIdleWait = 2.667f;

    /// <summary>How long the other kinds' attack holds every other animation back.</summary>
    public const float OtherBackIdleWait = 0.677f;

    /// <summary>Between seeing its target and pulling the trigger, a gun monster waits this long.</summary>
    public const float FireDelay = 0.2f;

    public MonsterType monsterType = MonsterType.Melee;

    /// <summary>Patrol points: no patrol when entry 0 is empty, else entries 0 and 1, the first walked to first.</summary>
    public GameObject?[] posLoops = [null];

    /// <summary>False from the moment the monster dies, for good.</summary>
    public bool isLive = true;

    /// <summary>The monster walks toward <see cref="target"/> every physics step.</summary>
    public bool isMove;

    /// <summary>A pin bar or a sliding pin stood in the monster's way at its last path test.</summary>
    public bool isBlock;

    /// <summary>The monster touches a treasure or a rock: double speed and hops.</summary>
    public bool isJump;

    /// <summary>A gun monster has decided to fire; it never fires again.</summary>
    public bool isFire;

    public float runSpeed = 40f;

    public CharacterController2D? controller;

    /// <summary>A gun monster's weapon.</summary>
    public ElectricGun? electricBall;

    /// <summary>Its art; the template sets it, else it is the skeleton on its child "Art".</summary>
    public SkeletonAnimation? skeletonAnimation;

    public ParticleSystem? parBlood;

    /// <summary>The parts that go when it dies (its shadow and its ground test); set in the template.</summary>
    public GameObject?[] hideAtDeath = [];

    /// <summary>What the monster walks to: a patrol point, the hero or the princess.</summary>
    public GameObject? target;

    /// <summary>Who is in the monster's view, under "Hero" and "Princess".</summary>
    [NotCopied] public SlotMap<string, GameObject?> listTrigger = new();

    /// <summary>An attack's back-to-idle wait is running.</summary>
    public bool isDelayBackIdle;

    private static readonly string[] AnimNames = Enum.GetNames<AnimMonsterName>();

    private AnimMonsterName Idle => monsterType == MonsterType.Melee ? AnimMonsterName.idle : AnimMonsterName.idle_GUN;

    /// <summary>The death animation of an ordinary blow for this kind of monster.</summary>
    public AnimMonsterName OrdinaryDeath => monsterType == MonsterType.Melee ? AnimMonsterName.die : AnimMonsterName.die2;

    /// <summary>The death animation that stands for a hazard's harm to this kind of monster.</summary>
    public AnimMonsterName DeathBy(Harm harm) => harm switch
    {
        Harm.Killed => OrdinaryDeath,
        Harm.Frozen => AnimMonsterName.die_feeze,
        Harm.Electrocuted => AnimMonsterName.electric_die,
        _ => throw new ArgumentOutOfRangeException(nameof(harm), harm, "no harm, no death"),
    };

    protected override void Start()
    {
        controller = GetComponent<CharacterController2D>();
        skeletonAnimation = CharacterParts.FindArt(transform, skeletonAnimation);
        ActiveAnimation(true, Idle);
        if (PatrolPoint(0) is { } first)
        {
            isMove = true;
            target = first;
        }
    }

    protected override void Update()
    {
        if (!isLive) return;
        // Every entry is visited; when both act, the one visited last sets the target.
        foreach (KeyValuePair<string, GameObject?> entry in listTrigger)
        {
            GameObject? seen = entry.Value;
            if (seen == null) continue;
            switch (entry.Key)
            {
                case GameConstants.HERO_TAG:
                    if (monsterType != MonsterType.Gun && seen.GetComponent<Hero>() is { haveSword: false, isLose: false, foundSword: false }
                        && !IsMonsterLock(seen.transform.position))
                    {
                        StartMove(seen);
                    }
                    break;
                case GameConstants.GIRL_TAG:
                    if (monsterType != MonsterType.Gun)
                    {
                        // The princess draws no path test; beside an armed hero the monster stops.
                        if (ArmedHeroInView()) isMove = false;
                        else StartMove(seen);
                    }
                    break;
                default:
                    continue;
            }
            if (!isFire && monsterType == MonsterType.Gun && !IsMonsterLock(seen.transform.position))
            {
                isFire = true;
                StartCoroutine(DelayFireElectric());
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (isMove && isLive && target != null) MoveToObject(target);
    }

    /// <summary>One walking step toward <paramref name="val"/>, the target as it was when the step began.</summary>
    private void MoveToObject(GameObject val)
    {
        bool patrolPoint = val.CompareTag(GameConstants.POSLOOP_TAG);
        if (PatrolPoint(0) is { } first && patrolPoint
            && Vector2.Distance(transform.position, val.transform.position) <= PatrolTurnDistance)
        {
            target = target == first ? PatrolPoint(1) : first;
        }

        // Patrol walks ignore blockers; a blocked chase stands still, animation and all.
        if (IsMonsterLock(val.transform.position) && !patrolPoint) return;
        ActiveAnimation(true, AnimMonsterName.move);
        float sign = val.transform.position.X > transform.position.X ? 1f : -1f;
        controller?.Move(Time.fixedDeltaTime * (runSpeed * sign) * (isJump ? 2f : 1f), isJump);
    }

    /// <summary>
    /// Whether a pin's bar (tagged "Lock", named "Line") or a sliding pin (tagged "Slide") stands on the
    /// straight line from the monster to <paramref name="posTarget"/>; walls and the ground do not.
    /// A dead monster's way is always shut, and its last answer stays.
    /// </summary>
    private bool IsMonsterLock(Vector2 posTarget)
    {
        if (!isLive) return true;
        isBlock = PathTest.IsBlocked(transform.position, posTarget, PathBlockers.PinBars | PathBlockers.SlidingPins);
        return isBlock;
    }

    private void StartMove(GameObject newTarget)
    {
        isMove = true;
        target = newTarget;
    }

    private bool ArmedHeroInView()
        => listTrigger.TryGetValue(GameConstants.HERO_TAG, out GameObject? hero) && hero != null && hero.GetComponent<Hero>() is { haveSword: true };

    private GameObject? PatrolPoint(int index)
    {
        GameObject? point = index < posLoops.Length ? posLoops[index] : null;
        return point != null ? point : null;
    }

    // ---- what is in view ----

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isLive) return;
        if (other.CompareTag(GameConstants.HERO_TAG) || other.CompareTag(GameConstants.GIRL_TAG)) listTrigger.TryAdd(other.tag, other.gameObject);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!isLive) return;
        if (!other.CompareTag(GameConstants.HERO_TAG) && !other.CompareTag(GameConstants.GIRL_TAG)) return;
        if (!listTrigger.Remove(other.tag)) return;
        isMove = false;
        if (PatrolPoint(0) is { } first)
        {
            // The patrol resumes from its first point.
            isMove = true;
            target = first;
        }
        else
        {
            ActiveAnimation(true, Idle);
        }
    }

    // ---- contacts ----

    /// <summary>Hazards kill it; it attacks the unarmed hero and the princess; treasure and rocks make it hop.</summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isLive) return;
        GameObject other = collision.gameObject;
        Harm harm = HarmRules.ToBody(HarmRules.Victim.Monster, other.tag);
        if (harm != Harm.None)
        {
            Die(DeathBy(harm));
            return;
        }
        switch (other.tag)
        {
            case GameConstants.HERO_TAG:
                // An armed hero kills the monster from his side.
                if (other.GetComponent<Hero>() is { haveSword: false } hero)
                {
                    isMove = false;
                    ActiveAnimation(false, AnimMonsterName.attack);
                    hero.Lose(Hero.HeroLoss.DieMonster);
                }
                break;
            case GameConstants.GIRL_TAG:
                // She sees to her own death.
                isMove = false;
                ActiveAnimation(false, AnimMonsterName.attack);
                break;
            case GameConstants.TREASURE_TAG:
            case GameConstants.ROCK_TAG:
                isJump = true;
                break;
        }
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (!isLive) return;
        if (collision.gameObject.CompareTag(GameConstants.TREASURE_TAG) || collision.gameObject.CompareTag(GameConstants.ROCK_TAG)) isJump = false;
    }

    /// <summary>
    /// Kills the monster with the death animation <paramref name="anim"/>: it is dead for good, drops out
    /// of the living, hides the parts of <see cref="hideAtDeath"/>, bleeds, and the hero hears of it once. Nothing when
    /// it is already dead, so two blows in one step count one death.
    /// </summary>
    public void Die(AnimMonsterName anim)
    {
        if (!isLive) return;
        isLive = false;
        CharacterParts.DropOutOfTheLiving(gameObject);
        if (GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
        foreach (GameObject? part in hideAtDeath)
            if (part != null) part.SetActive(false);
        FindObjectOfType<Hero>()?.MonsterDie();
        parBlood?.Play();
        ActiveAnimation(false, anim);
        SoundManager.instance?.PlaySound(SoundManager.SoundName.doctor_die, false);
    }

    /// <summary>
    /// Plays one of its animations on track 0; asking again for the one that is playing, with the same
    /// loop flag, lets it run on. While an attack's wait runs, a live monster's requests are dropped.
    /// </summary>
    private void ActiveAnimation(bool isLoop, AnimMonsterName anim)
    {
        if (isDelayBackIdle && isLive) return;
        if (skeletonAnimation != null && skeletonAnimation.IsValid) skeletonAnimation.Play(AnimNames[(int)anim], isLoop);
        if (anim is AnimMonsterName.attack or AnimMonsterName.ATTACK_GUN) StartCoroutine(DelayBackToIdle());
    }

    private IEnumerator DelayBackToIdle()
    {
        isDelayBackIdle = true;
        yield return Wait.Seconds(monsterType == MonsterType.Melee ? MeleeBackIdleWait : OtherBackIdleWait);
        isDelayBackIdle = false;
        if (isLive) ActiveAnimation(true, Idle);
    }

    private IEnumerator DelayFireElectric()
    {
        yield return Wait.Seconds(FireDelay);
        ActiveAnimation(false, AnimMonsterName.ATTACK_GUN);
        int dir = (int)transform.localScale.X;
        electricBall?.FireBall(dir);
    }
}
