using Pinfall.Engine.Physics;
using Pinfall.Game.Characters;

namespace Pinfall.Tools.Tests.Levels;

/// <summary>
/// A fixture level's judge: when an object named "Ball" enters this trigger, the level's hero wins
/// (<see cref="win"/>) or loses, as the real hero would on reaching his goal or a hazard.
/// </summary>
public sealed class TestOutcomeZone : Behaviour
{
    public bool win;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.name != "Ball") return;
        Hero? hero = EngineObject.FindObjectOfType<Hero>();
        if (hero is null || hero.isWin || hero.isLose) return;
        if (win) hero.isWin = true;
        else hero.isLose = true;
    }
}
