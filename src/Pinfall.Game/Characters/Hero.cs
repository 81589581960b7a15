using System.Collections;
using System.Numerics;
using Pinfall.Engine.Collections;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Timing;
using Pinfall.Game.Flow;
using Pinfall.Game.Monsters;

namespace Pinfall.Game.Characters;

/// <summary>
/// The hero. He walks by himself toward what he wants (a sword, a monster he can kill, the princess,
/// the treasure); the player only opens and closes his way with pins. He also decides how the level ends.
/// </summary>
public sealed partial class Hero : Behaviour
{
    /// <summary>Kind of level: decides the win rule.</summary>
    public enum LevelType
    {
        GetTreasure = 0,
        KillAllEnemy = 1,
    }

    /// <summary>How the hero loses.</summary>
    public enum HeroLoss
    {
        Done = 0,
        Die = 1,
        DieMonster = 2,
        LoseTreasure = 3,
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
        /// <summary>Beaten but unhurt: he hangs his head and cries when the princess or the treasure is lost.</summary>
        sad = 10,
    }

    public LevelType levelType = LevelType.GetTreasure;

    public CharacterController2D? controller;

    /// <summary>His art; the template sets it, else it is the skeleton on his child "Art".</summary>
    public SkeletonAnimation? skeletonAnimation;

    public bool isMove;

    /// <summary>A sword is inside the hero's view.</summary>
    public bool foundSword;

    public bool haveSword;

    /// <summary>While set the hero does not walk and never stops for lack of targets.</summary>
    public bool isBlockByItem;

    /// <summary>A goal (the princess, or a treasure that has landed) is registered.</summary>
    public bool isTreasureGrounded;

    /// <summary>The hero has reached his goal and the win is under way.</summary>
    public bool isTreasure;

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

    /// <summary>Game time of the hero's last targeting; the stop rule counts from it.</summary>
    public double timeOutStopMove;

    /// <summary>What is in the hero's view, under "Sword", "Monster", "Princess" and "Treansure".</summary>
    [NotCopied] public SlotMap<string, GameObject?> listTrigger = new();

    /// <summary>The registered goal.</summary>
    public GameObject? goal;

    public bool isDieAll = true;

    public bool isBackIdle;

    /// <summary>Every monster whose body is in the hero's view, by the monster object's name.</summary>
    [NotCopied] public SlotMap<string, Collider2D?> monsters = new();

    /// <summary>Physics time summed while his way is barred; reset by every step he walks.</summary>
    private double timeIdle;

    // What the hero remembers in view, by these keys.
    private const string SwordKey = GameConstants.ARM_SUPER_HERO;
    private const string MonsterKey = GameConstants.MONSTER_TAG;
    private const string PrincessKey = GameConstants.GIRL_TAG;
    private const string TreasureKey = GameConstants.TREASURE_TAG;

    /// <summary>With nothing in view and no goal, the hero stops this long after his last targeting.</summary>
    private const float StopMoveAfter = 1f;

    /// <summary>Blocked for this long, the hero shows his standing animation.</summary>
    private const float IdleAfterBlocked = 0.2f;

    /// <summary>Closer than this to a patrol point, the hero turns toward the other one.</summary>
    private const float PatrolTurnDistance = 0.5f;

    /// <summary>A target less than this far to the side is straight above or below: no sideways step.</summary>
    private const float MinSideOffset = 0.2f;

    /// <summary>How long an attack holds back the princess and the treasure as targets.</summary>
    private const float BackIdleDelay = 1.5f;

    /// <summary>How long after one monster leaves the view the hero turns to the next.</summary>
    private const float OtherMonsterDelay = 1.5f;

    private static readonly string[] AnimNames = Enum.GetNames<AnimHeroName>();

    private AnimHeroName Standing => haveSword ? AnimHeroName.buff : AnimHeroName.idle;

    private AnimHeroName Walking => haveSword ? AnimHeroName.buff_run : AnimHeroName.run;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        controller = GetComponent<CharacterController2D>();
        skeletonAnimation = CharacterParts.FindArt(transform, skeletonAnimation);
        ActiveAnimationBackIdle(true, Standing);
        if (PatrolPoint(0) is { } first)
        {
            isMove = true;
            target = first;
        }
        timeOutStopMove = Time.timeAsDouble;
    }

    protected override void Update()
    {
        if (isWin || isLose) return;

        // Every entry is visited; a later one that qualifies replaces what an earlier one chose.
        bool monsterInView = HasLiveMonsterInView();
        foreach (KeyValuePair<string, GameObject?> entry in listTrigger)
        {
            // An entry can outlive its object; a destroyed object draws nobody.
            if (entry.Value == null) continue;
            bool qualifies = entry.Key switch
            {
                SwordKey => true,
                MonsterKey => haveSword && IsLiveMonster(entry.Value),
                PrincessKey or TreasureKey => !monsterInView && !isBackIdle,
                _ => false,
            };
            if (!qualifies) continue;
            isMove = true;
            target = entry.Value;
            timeOutStopMove = Time.timeAsDouble;
        }

        if (isBlockBySlide) StopMove();
        else if (!isTreasureGrounded && !isBlockByItem && listTrigger.Count == 0 && Time.Since(timeOutStopMove).AtLeast(StopMoveAfter)) StopMove();
    }

    protected override void FixedUpdate()
    {
        if (!isMove || isBlockByItem || isTreasure || isLose || isBlockBySlide || isWin) return;
        if (target == null) return;
        MoveToObject(target);
    }

    /// <summary>Registers the hero's goal; only the first registration counts.</summary>
    public void TreasureGrounded(GameObject landed)
    {
        if (isTreasureGrounded) return;
        target = landed;
        isTreasureGrounded = true;
        isMove = true;
        goal = landed;
    }

    /// <summary>A sliding pin holds (true) or releases (false) the hero.</summary>
    public void LockBySlide(bool val)
    {
        isBlockBySlide = val;
        isMove = true;
        timeOutStopMove = Time.timeAsDouble;
    }

    /// <summary>Starts walking toward <paramref name="newTarget"/>.</summary>
    public void StartMove(GameObject newTarget)
    {
        isMove = true;
        target = newTarget;
        timeOutStopMove = Time.timeAsDouble;
    }

    /// <summary>Stops walking and stands.</summary>
    public void StopMove()
    {
        isMove = false;
        ActiveAnimation(true, Standing);
    }

    /// <summary>
    /// Plays one of the hero's animations on track 0. Asking again for the one that is playing, with the
    /// same loop flag, lets it run on; the walking step relies on that every physics step.
    /// </summary>
    public void ActiveAnimation(bool isLoop, AnimHeroName anim)
    {
        if (skeletonAnimation == null || !skeletonAnimation.IsValid) return;
        skeletonAnimation.Play(AnimNames[(int)anim], isLoop);
        // "DIE" lays him on his back; his body lies down with the art.
        if (anim == AnimHeroName.DIE) GetComponent<LyingBody>()?.LieDown();
    }

    /// <summary>As <see cref="ActiveAnimation"/>; after an attack the hero goes back to standing 1.5 s later.</summary>
    public void ActiveAnimationBackIdle(bool isLoop, AnimHeroName anim)
    {
        ActiveAnimation(isLoop, anim);
        if (anim == AnimHeroName.attack) StartCoroutine(DelayBackToIdle());
    }

    /// <summary>One walking step toward <paramref name="val"/>, the target as it was when the step began.</summary>
    private void MoveToObject(GameObject val)
    {
        if (PatrolPoint(0) is { } first && IsGoalBlocked())
        {
            // The goal is out of reach: walk between the patrol points. The new target counts from the next step.
            if (!val.CompareTag(GameConstants.POSLOOP_TAG)) target = first;
            if (Vector2.Distance(transform.position, val.transform.position) <= PatrolTurnDistance)
            {
                GameObject? next = val == first ? PatrolPoint(1) : first;
                if (next != null) target = next;
            }
        }

        // Patrol points are walked to even when a pin bars the ray to them.
        if (val.CompareTag(GameConstants.POSLOOP_TAG) || !IsHeroLock(val.transform.position))
        {
            ActiveAnimationBackIdle(true, Walking);
            Vector2 direct = val.transform.position - transform.position;
            if (rb != null) rb.constraints = RigidbodyConstraints2D.FreezeRotation;
            if (MathF.Abs(direct.X) < MinSideOffset) return;
            float move = runSpeed * Mathf.Sign(direct.X) * Time.deltaTime * (isJump ? 2f : 1f);
            controller?.Move(move, isJump);
            timeIdle = 0;
        }
        else
        {
            // Blocked: wait where he stands, still wanting to go; he walks on once the way opens.
            timeIdle += Time.deltaTimeAsDouble;
            if (new Elapsed(timeIdle).AtLeast(IdleAfterBlocked)) ActiveAnimationBackIdle(true, Standing);
        }
    }

    /// <summary>
    /// Whether the registered goal is out of reach. With no goal registered yet, or one already gone
    /// (a burnt gold piece), there is nothing to be barred from: the goal counts as reachable, so the
    /// hero keeps the patrol point he is walking to instead of turning back and forth.
    /// </summary>
    private bool IsGoalBlocked() => goal != null && IsHeroLock(goal.transform.position);

    /// <summary>Whether a pin's bar or a wall stands on the straight line from the hero to <paramref name="posTarget"/>.</summary>
    private bool IsHeroLock(Vector2 posTarget) => PathTest.IsBlocked(transform.position, posTarget, PathBlockers.PinBars | PathBlockers.Walls);

    private GameObject? PatrolPoint(int index)
    {
        GameObject? point = index < posLoops.Length ? posLoops[index] : null;
        return point != null ? point : null;
    }

    // ---- what is in view ----

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTreasure || isLose || isWin) return;
        switch (other.tag)
        {
            case GameConstants.GIRL_TAG:
                AddTrigger(PrincessKey, other.gameObject);
                break;
            case GameConstants.MONSTER_TAG:
                // Only the monster's body counts; its view and its head are not the monster.
                if (!IsBody(other)) return;
                AddTrigger(MonsterKey, other.gameObject);
                monsters.TryAdd(other.gameObject.name, other);
                break;
            case GameConstants.TREASURE_TAG:
                AddTrigger(TreasureKey, other.gameObject);
                break;
            case GameConstants.ARM_SUPER_HERO:
                AddTrigger(SwordKey, other.gameObject);
                foundSword = true;
                break;
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (isTreasure || isLose || isWin) return;
        // A treasure piece still in view takes the place of one that left.
        if (other.CompareTag(GameConstants.TREASURE_TAG)) AddTrigger(TreasureKey, other.gameObject);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (isTreasure || isLose || isWin) return;
        switch (other.tag)
        {
            case GameConstants.GIRL_TAG:
                listTrigger.Remove(PrincessKey);
                break;
            case GameConstants.TREASURE_TAG:
                listTrigger.Remove(TreasureKey);
                break;
            case GameConstants.ARM_SUPER_HERO:
                listTrigger.Remove(SwordKey);
                foundSword = false;
                break;
            case GameConstants.MONSTER_TAG:
                if (!IsBody(other)) return;
                monsters.Remove(other.gameObject.name);
                if (GetMonster() != null)
                {
                    if (haveSword) StartCoroutine(DelayMoveToOtherMonster());
                }
                else
                {
                    listTrigger.Remove(MonsterKey);
                }
                break;
        }
    }

    /// <summary>Remembers <paramref name="obj"/> under <paramref name="key"/> unless something is there already.</summary>
    private void AddTrigger(string key, GameObject obj) => listTrigger.TryAdd(key, obj);

    /// <summary>The first live monster whose body is in view, in the order they came into view.</summary>
    private GameObject? GetMonster()
    {
        foreach (KeyValuePair<string, Collider2D?> entry in monsters)
        {
            Collider2D? body = entry.Value;
            if (body != null && IsLiveMonster(body.gameObject)) return body.gameObject;
        }
        return null;
    }

    /// <summary>A while after one monster left the view, the hero turns to the next one still in it.</summary>
    private IEnumerator DelayMoveToOtherMonster()
    {
        yield return Wait.Seconds(OtherMonsterDelay);
        // With no live monster left by then, the entry holds nothing and draws nobody.
        listTrigger[MonsterKey] = GetMonster();
    }

    /// <summary>
    /// Whether the "Monster" entry holds a live monster. An entry left without one (its monster dead,
    /// destroyed, or none found when the hero turned to the next) counts as no monster in view: it
    /// neither holds back the princess and the treasure nor stands between the hero and his win.
    /// </summary>
    private bool HasLiveMonsterInView() => listTrigger.TryGetValue(MonsterKey, out GameObject? monster) && IsLiveMonster(monster);

    private static bool IsLiveMonster(GameObject? obj)
        => obj != null && obj.GetComponent<Monster>() is { isLive: true };

    private static bool IsBody(Collider2D collider) => collider.GetType().Name == GameConstants.CAPSULE;

    // ---- animations ----

    private IEnumerator DelayBackToIdle()
    {
        isBackIdle = true;
        yield return Wait.Seconds(BackIdleDelay);
        isBackIdle = false;
        ActiveAnimationBackIdle(true, Standing);
    }
}
