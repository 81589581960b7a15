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
    // One list a thread: worlds run on threads of their own, and the test is made every step.
    [ThreadStatic]
    private static List<RaycastHit2D>? hits;

    /// <summary>Whether a blocker of <paramref name="blockers"/> lies between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static bool IsBlocked(Vector2 from, Vector2 to, PathBlockers blockers)
    {
        float distance = Vector2.Distance(from, to);
        if (distance <= 0f) return false;
        Vector2 direction = (to - from) / distance;
        List<RaycastHit2D> found = hits ??= new List<RaycastHit2D>();
        Physics2D.RaycastAll(from, direction, found, distance);
        foreach (RaycastHit2D hit in found)
        {
            if (hit.collider == null) continue;
            GameObject hitObject = hit.rigidbody != null ? hit.rigidbody.gameObject : hit.collider.gameObject;
            if (Blocks(hitObject, blockers)) return true;
        }
        return false;
    }

    // Bit tests rather than HasFlag, which boxes the flags in code the compiler has not optimised.
    private static bool Blocks(GameObject obj, PathBlockers blockers)
        => ((blockers & PathBlockers.PinBars) != 0 && obj.CompareTag(GameConstants.LOCK_TAG) && obj.name == GameConstants.LINE_NAME)
            || ((blockers & PathBlockers.SlidingPins) != 0 && obj.CompareTag(GameConstants.SLIDE_TAG))
            || ((blockers & PathBlockers.Walls) != 0 && obj.CompareTag(GameConstants.WALL_TAG));
}
