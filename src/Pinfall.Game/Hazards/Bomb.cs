using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Timing;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Monsters;

namespace Pinfall.Game.Hazards;

/// <summary>
/// A bomb resting in a chamber. For its first second it ignores what it touches, while the level
/// settles; after that the first thing it bumps into sets it off: it stops dead, shows its blast, and for
/// one second its blast area kills the hero, the princess and the monsters whose bodies it reaches, unless
/// a pin's bar or a sliding pin stands between; breakable blocks in the blast vanish at once. Then the
/// bomb is gone.
/// </summary>
public sealed class Bomb : Behaviour
{
    /// <summary>Nothing the bomb touches this long after it came into play sets it off.</summary>
    public const float InertTime = 1f;

    /// <summary>The blast lasts this long; then the bomb's object is destroyed.</summary>
    public const float BlastTime = 1f;

    /// <summary>The waiting animation, a fuse burning.</summary>
    public const string AnimThung = "thung";

    /// <summary>The blast animation.</summary>
    public const string AnimNo = "No";

    /// <summary>The blast area, a circle trigger that stays off until the bomb goes off; its radius is the blast's reach.</summary>
    public CircleCollider2D? circleColl;

    /// <summary>The bomb's art: "thung" while it waits, "No" when it goes off.</summary>
    public SkeletonAnimation? anim;

    /// <summary>The burst of fire and smoke shown when it goes off.</summary>
    public ParticleSystem? parBlast;

    /// <summary>The soot a body caught in the blast is darkened with, so that it is plain what killed it.</summary>
    public Color soot = new(0.45f, 0.4f, 0.38f, 1f);

    /// <summary>Game time of the bomb's first activation.</summary>
    public double pivotTime;

    private bool hideCalled;

    /// <summary>Whether the bomb has gone off.</summary>
    public bool IsExploded { get; private set; }

    protected override void Start()
    {
        if (anim != null && anim.IsValid)
        {
            anim.loop = true;
            anim.Play(AnimThung, true);
        }
        pivotTime = Time.timeAsDouble;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Time.Since(pivotTime).Below(InertTime)) return;
        Explode();
    }

    /// <summary>
    /// The bomb goes off: the blast area opens, the blast shows, the body freezes where it is. A second
    /// blast shows again, but the bomb still goes a second after the first.
    /// </summary>
    private void Explode()
    {
        IsExploded = true;
        if (circleColl != null) circleColl.enabled = true;
        if (anim != null && anim.IsValid)
        {
            anim.loop = false;
            anim.Play(AnimNo, false);
        }
        parBlast?.Play();
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.constraints = RigidbodyConstraints2D.FreezeAll;
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0f;
        }
        if (hideCalled) return;
        hideCalled = true;
        Invoke(AutoHideExplosion, BlastTime);
    }

    private void AutoHideExplosion() => Destroy(gameObject);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The blast area is the bomb's only trigger; its own solid collider meeting a character's view
        // trigger reaches here too, before the blast, and is nothing.
        if (!IsExploded) return;
        GameObject touched = other.gameObject;
        if (other.GetType().Name == GameConstants.CAPSULE)
        {
            if (IsHumanLock(touched.transform.position)) return;
            Harm harm = HarmRules.ToBodyInBlast();
            switch (touched.tag)
            {
                case GameConstants.HERO_TAG when touched.GetComponent<Hero>() is { } hero:
                    if (!hero.isLose && !hero.isWin) Blacken(touched, hero.skeletonAnimation);
                    hero.Lose(Hero.LossBy(harm));
                    break;
                case GameConstants.GIRL_TAG when touched.GetComponent<Princess>() is { } princess:
                    Blacken(touched, princess.skeletonAnimation);
                    princess.StartCoroutine(princess.DelayDie(Princess.DeathBy(harm)));
                    break;
                case GameConstants.MONSTER_TAG when touched.GetComponent<Monster>() is { } monster:
                    if (monster.isLive) Blacken(touched, null);
                    monster.Die(monster.DeathBy(harm));
                    break;
            }
        }
        else if (touched.CompareTag(GameConstants.BREAK))
        {
            Destroy(touched);
        }
    }

    /// <summary>
    /// Whether a pin's bar (tagged "Lock", named "Line") or a sliding pin (tagged "Slide") stands on the
    /// straight line from the bomb to <paramref name="posTarget"/>, shielding what is there. Walls and
    /// floors shield nothing. A hit belongs to the object of the collider's body, or to the collider's own
    /// object when it has no body.
    /// </summary>
    public bool IsHumanLock(Vector2 posTarget) => PathTest.IsBlocked(transform.position, posTarget, PathBlockers.PinBars | PathBlockers.SlidingPins);

    /// <summary>Darkens the art of a body the blast kills.</summary>
    private void Blacken(GameObject body, SkeletonAnimation? art)
    {
        art ??= CharacterParts.FindArt(body.transform, null);
        if (art != null) art.color = soot;
    }
}
