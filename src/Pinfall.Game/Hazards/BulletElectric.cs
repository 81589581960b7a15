using Pinfall.Engine.Physics;

namespace Pinfall.Game.Hazards;

/// <summary>
/// The electric ball: at its first collision, with anything, it stops its gun's flight and vanishes.
/// What it does to the character it hit is that character's own contact handling (the tag "ElectricBall"),
/// so the ball hides only once the hit has reached both sides of the contact; a ball that has hit once
/// ignores whatever else it touches before it is gone.
/// </summary>
public sealed class BulletElectric : Behaviour
{
    private bool spent;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!gameObject.activeInHierarchy || spent) return;
        spent = true;
        transform.parent?.GetComponent<ElectricGun>()?.StopBall();
        Invoke(Vanish, 0f);
    }

    private void Vanish() => gameObject.SetActive(false);
}
