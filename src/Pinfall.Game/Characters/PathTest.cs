using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Characters;

/// <summary>What may close a way for <see cref="PathTest"/>.</summary>
[Flags]
public enum PathBlockers
{
    None = 0,

    /// <summary>A pulled pin's bar: tagged "Lock" and named "Line".</summary>
    PinBars = 1,

    /// <summary>A sliding pin: tagged "Slide".</summary>
    SlidingPins = 2,

    /// <summary>A wall: tagged "wall".</summary>
    Walls = 4,
}

/// <summary>
/// The one way test of the hero, the monsters and the bombs: whether anything of the given kinds stands on
/// the straight line between two points. A hit belongs to the object of the collider's body, or to the
/// collider's own object when it has no body.
/// </summary>
public static class PathTest
{
    /// <summary>Whether a blocker of <paramref name="blockers"/> lies between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static bool IsBlocked(Vector2 from, Vector2 to, PathBlockers blockers)
    {
        float distance = Vector2.Distance(from, to);
        if (distance <= 0f) return false;
        Vector2 direction = (to - from) / distance;
        foreach (RaycastHit2D hit in Physics2D.RaycastAll(from, direction, distance))
        {
            if (hit.collider == null) continue;
            GameObject hitObject = hit.rigidbody != null ? hit.rigidbody.gameObject : hit.collider.gameObject;
            if (Blocks(hitObject, blockers)) return true;
        }
        return false;
    }

    private static bool Blocks(GameObject obj, PathBlockers blockers)
        => (blockers.HasFlag(PathBlockers.PinBars) && obj.CompareTag(GameConstants.LOCK_TAG) && obj.name == GameConstants.LINE_NAME)
            || (blockers.HasFlag(PathBlockers.SlidingPins) && obj.CompareTag(GameConstants.SLIDE_TAG))
            || (blockers.HasFlag(PathBlockers.Walls) && obj.CompareTag(GameConstants.WALL_TAG));
}
