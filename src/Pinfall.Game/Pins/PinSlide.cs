using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Tweening;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Pins;

/// <summary>
/// A sliding pin: a bar (the child "Pin") that a tap moves between the markers "Pos1" and "Pos2" in
/// 1.5 s, never leaving the level. While the bar stands on <see cref="lockPos"/>, a hero who walked into
/// the slide's trigger is held; when it has moved to the other point he is released. A hero is judged
/// by the point the bar stands on, or, during a move, the point it is leaving.
/// </summary>
public sealed class PinSlide : Behaviour
{
    private const float MoveTime = 1.5f;

    public enum SlideType
    {
        LockPos1 = 0,
        LockPos2 = 1,
    }

    /// <summary>The point at which the bar holds the hero.</summary>
    public SlideType lockPos;

    /// <summary>The point the bar stands on; the template's value is where it starts.</summary>
    public SlideType currType;

    public Transform? pos1;

    public Transform? pos2;

    public Transform? pin;

    /// <summary>The local point the bar stands on or moves to.</summary>
    public Vector2 newPos;

    /// <summary>The hero who last walked into the trigger; he hears of every later move.</summary>
    public Hero? heroInTrigger;

    /// <summary>The scene's hero, whose outcome makes the slide ignore taps.</summary>
    public Hero? tempHero;

    /// <summary>No move is under way.</summary>
    public bool isMoveDone = true;

    protected override void Awake()
    {
        pos1 = transform.Find(PinParts.SlidePos1);
        pos2 = transform.Find(PinParts.SlidePos2);
        pin = transform.Find(PinParts.SlideBar);
        Transform? start = currType == SlideType.LockPos2 ? pos2 : pos1;
        if (start != null) newPos = start.localPosition;
        if (pin != null) pin.localPosition = newPos;
    }

    protected override void Start() => tempHero = FindObjectOfType<Hero>();

    protected override void OnMouseDown()
    {
        if (tempHero != null && (tempHero.isWin || tempHero.isLose)) return;
        if (LevelManager.instance?.isPopup == true) return;
        if (!isMoveDone || pin == null) return;
        isMoveDone = false;
        Transform? to = currType == SlideType.LockPos1 ? pos2 : pos1;
        if (to != null) newPos = to.localPosition;
        pin.TweenLocalMove(newPos, MoveTime).OnComplete(EndMove);
    }

    private void EndMove()
    {
        isMoveDone = true;
        currType = currType != SlideType.LockPos2 ? SlideType.LockPos2 : SlideType.LockPos1;
        if (heroInTrigger != null) heroInTrigger.LockBySlide(currType == lockPos);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(GameConstants.HERO_TAG) || other.GetType().Name != GameConstants.CAPSULE) return;
        Hero? hero = other.gameObject.GetComponent<Hero>();
        if (hero == null) return;
        heroInTrigger = hero;
        hero.LockBySlide(currType == lockPos);
    }
}
