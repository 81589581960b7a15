using System.Collections;
using Pinfall.Engine.Timing;
using Pinfall.Engine.Tweening;

namespace Pinfall.Game.Hazards;

/// <summary>
/// A gun monster's weapon. It fires its one electric ball (its child "Ball", hidden until fired) along x:
/// 0.2 s after <see cref="FireBall"/> the ball shows and flies 10 units in 5 s, then stays where it ended,
/// unless it hits something first (<see cref="BulletElectric"/> stops it there).
/// </summary>
public sealed class ElectricGun : Behaviour
{
    /// <summary>How far the ball flies from the gun, in world units.</summary>
    public const float RANGE = 10f;

    /// <summary>How long the whole flight takes, in seconds.</summary>
    public const float FLIGHT_TIME = 5f;

    /// <summary>The wait between the order to fire and the ball's start, in seconds.</summary>
    public const float SPAWN_DELAY = 0.2f;

    /// <summary>The electric ball; the gun's child "Ball" when the template leaves it unset.</summary>
    public GameObject? ball;

    /// <summary>Holds the ball's flight, so that a hit can stop it; made when the ball sets off.</summary>
    public Sequence? mySequence;

    /// <summary>Would refuse a shot while true; nothing sets it, so every order fires.</summary>
    public bool isFire;

    protected override void Start()
    {
        if (ball == null) ball = transform.Find(HazardParts.Ball)?.gameObject;
    }

    /// <summary>Fires the ball towards +x for <paramref name="dir"/> = 1, towards −x for −1.</summary>
    public void FireBall(int dir)
    {
        if (isFire) return;
        StartCoroutine(DelaySpawBulet(dir));
    }

    /// <summary>Stops the ball's flight where it is.</summary>
    public void StopBall()
    {
        mySequence?.Kill();
    }

    private IEnumerator DelaySpawBulet(int dir)
    {
        yield return Wait.Seconds(SPAWN_DELAY);
        if (ball == null) yield break;
        ball.SetActive(true);
        mySequence = Tween.Sequence().Append(ball.transform.TweenMoveX(transform.position.X + RANGE * dir, FLIGHT_TIME));
    }
}
