using System.Numerics;
using Pinfall.Engine.Input;
using Pinfall.Engine.Physics;

namespace Pinfall.Game.Flow;

/// <summary>
/// One move made through the pointer as a player makes it, one pointer event a frame: a pin group's handle
/// or a sliding pin tapped (pressed, let go the next frame), or a rope swiped across its middle segment
/// (pressed to one side of it, dragged straight across in <see cref="SwipeFrames"/> steps, let go on the
/// other side). The points are worked out when the move begins, in the world's screen pixels; a press goes
/// where nothing lies over the piece.
/// </summary>
public sealed class MoveStroke
{
    /// <summary>How far to each side of a rope a swipe across it starts and ends, in world units.</summary>
    public const float SwipeHalfLength = 0.6f;

    /// <summary>The frames a swipe takes to cross the rope.</summary>
    public const int SwipeFrames = 12;

    private readonly (Kind Kind, Vector2 Screen)[] events;
    private int next;

    private MoveStroke((Kind, Vector2)[] events) => this.events = events;

    private enum Kind { Press, Move, Release }

    /// <summary>Every event has been fed.</summary>
    public bool Done => next >= events.Length;

    /// <summary>
    /// The stroke of <paramref name="move"/> in <paramref name="level"/> (a level of <paramref name="world"/>),
    /// or null when there is nothing of the move left on screen: a pin already out, a rope whose middle
    /// segment is gone.
    /// </summary>
    public static MoveStroke? Begin(GameWorld world, GameObject level, LevelMove move)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(move);
        Transform? group = LevelMoves.Resolve(level.transform, move.ChildPath);
        if (group is null) return null;
        if (move.IsRope) return Swipe(world, group);
        Transform? handle = move.IsSlide ? group : LevelMoves.HandleOf(group);
        if (handle is null || !handle.gameObject.activeInHierarchy) return null;
        Vector2 at = Screen(world, PressPoint(world, handle));
        return new MoveStroke([(Kind.Press, at), (Kind.Release, at)]);
    }

    /// <summary>Hands the next event to <paramref name="input"/>, for the coming frame to see; nothing once done.</summary>
    public void FeedNext(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Done) return;
        (Kind kind, Vector2 screen) = events[next++];
        switch (kind)
        {
            case Kind.Press:
                input.PressPointer(screen);
                break;
            case Kind.Move:
                input.MovePointer(screen);
                break;
            default:
                input.ReleasePointer(screen);
                break;
        }
    }

    private static MoveStroke? Swipe(GameWorld world, Transform rope)
    {
        IReadOnlyList<Transform> segments = LevelMoves.SegmentsOf(rope);
        if (segments.Count == 0) return null;
        Transform middle = segments[segments.Count / 2];
        if (!middle.gameObject.activeInHierarchy) return null;
        Collider2D? collider = middle.gameObject.GetComponent<Collider2D>();
        Vector2 centre = collider is null ? middle.position : collider.bounds.center;
        // Across the segment's length: a rope hanging down is swiped from side to side.
        Vector2 along = Vector2.Normalize(middle.up);
        Vector2 across = new(along.Y, -along.X);
        Vector2 from = Screen(world, centre - across * SwipeHalfLength);
        Vector2 to = Screen(world, centre + across * SwipeHalfLength);
        var events = new (Kind, Vector2)[SwipeFrames + 2];
        events[0] = (Kind.Press, from);
        for (int i = 1; i <= SwipeFrames; i++) events[i] = (Kind.Move, Vector2.Lerp(from, to, (float)i / SwipeFrames));
        events[^1] = (Kind.Release, to);
        return new MoveStroke(events);
    }

    /// <summary>
    /// A point of the handle's (or sliding pin's) collider, in world units, that a press in
    /// <paramref name="world"/> reaches: its middle when nothing lies over it, else the first of a grid over
    /// its box that does (its middle when none does).
    /// </summary>
    public static Vector2 PressPoint(GameWorld world, Transform handle)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(handle);
        Collider2D? collider = handle.gameObject.GetComponent<Collider2D>();
        if (collider is null) return handle.position;
        Bounds2D box = collider.bounds;
        Vector2 centre = box.center;
        if (Reaches(world, centre, handle.gameObject)) return centre;
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                Vector2 p = box.min + box.size * new Vector2(0.1f + 0.2f * i, 0.1f + 0.2f * j);
                if (Reaches(world, p, handle.gameObject)) return p;
            }
        }
        return centre;
    }

    private static bool Reaches(GameWorld world, Vector2 point, GameObject handle)
    {
        Vector2 screen = Screen(world, point);
        return world.UiHitTester?.HitTest(screen, point) is null && ReferenceEquals(world.WorldHitTester?.HitTest(screen, point), handle);
    }

    private static Vector2 Screen(GameWorld world, Vector2 point) => world.View.WorldToScreen(point, world.Input.ScreenSize);
}
