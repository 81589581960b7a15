using Pinfall.Engine.Physics;

namespace Pinfall.Game.Hazards;

/// <summary>
/// The electric ball: at its first collision, with anything, it stops its gun's flight and vanishes.
/// What it does to the character it hit is that character's own contact handling (the tag "ElectricBall").
/// </summary>
public sealed class BulletElectric : Behaviour
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!gameObject.activeInHierarchy) return;
        transform.parent?.GetComponent<ElectricGun>()?.StopBall();
        gameObject.SetActive(false);
    }
}
