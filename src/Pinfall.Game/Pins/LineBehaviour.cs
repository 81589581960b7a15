using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Timing;
using Pinfall.Game.Hazards;

namespace Pinfall.Game.Pins;

/// <summary>
/// The stroke the player swipes in a level with ropes: it drifts after the pointer and keeps a track of
/// points (offsets from itself), which become its trigger edge and its visible trail. Every rope segment
/// the edge overlaps is cut.
/// </summary>
public sealed class LineBehaviour : Behaviour
{
    /// <summary>A new point is kept only once the pointer is farther than this from the last one.</summary>
    public const float MIN_POINT_DISTANCE = 0.1f;

    /// <summary>How fast the line follows the pointer, as a fraction of the gap closed per second.</summary>
    public float speed = 10f;

    /// <summary>The track, each point an offset from the line's position when it was kept.</summary>
    public List<Vector2> points = [];

    /// <summary>The trigger edge; its points are the track once it has two.</summary>
    public EdgeCollider2D? lineCollider;

    /// <summary>The visible trail; drawn through the track once it has two points.</summary>
    public ShapeRenderer? trail;

    /// <summary>Follows the pointer's world point for one frame and keeps it if it is far enough along.</summary>
    public void UpdateLine(Vector2 mousePosition)
    {
        float fraction = Math.Clamp(speed * Time.deltaTime, 0f, 1f);
        transform.position = Vector2.Lerp(transform.position, mousePosition, fraction);

        // The last kept point is an offset, yet it is measured against the pointer's world point.
        if (points.Count == 0 || Vector2.Distance(points[^1], mousePosition) > MIN_POINT_DISTANCE) SetPoint(mousePosition);
    }

    /// <summary>Keeps one point of the track, as an offset from where the line is now.</summary>
    public void SetPoint(Vector2 mousePosition)
    {
        points.Add(mousePosition - transform.position);
        if (points.Count < 2) return;
        Vector2[] track = [.. points];
        if (lineCollider != null) lineCollider.points = track;
        if (trail != null) trail.points = track;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        CutRope? rope = other.gameObject.GetComponent<CutRope>();
        rope?.CutTheRope();
    }
}
