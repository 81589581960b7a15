/*
 * Checks that edge, polygon, capsule and circle colliders take the form their properties describe,
 * including when those change during play. Some tests drop a ball and read where it comes to rest,
 * which shows the shape the simulation really uses; others read bounds, probe points or expect bad
 * outlines to be refused. Expected heights follow from the ball's radius and the geometry, with a
 * few hundredths allowed for how contacts settle.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

public sealed class ShapeTests : PhysicsFixture
{
    [Fact]
    public void An_edge_floor_can_be_replaced_while_the_game_runs()
    {
        var floor = new GameObject("Floor");
        EdgeCollider2D edge = floor.AddComponent<EdgeCollider2D>();
        edge.points = new[] { new Vector2(-3f, 0f), new Vector2(3f, 0f) };
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 1f), 0.25f);
        host.RunSeconds(1);
        // A ball of radius 0.25 resting on a floor at y = 0 has its centre at about 0.25.
        Assert.InRange(ball.transform.position.Y, 0.24f, 0.27f);

        // A V-shaped floor one unit lower: the ball drops and settles in the dip.
        edge.points = new[] { new Vector2(-3f, 2f), new Vector2(0f, -1f), new Vector2(3f, 2f) };
        host.RunSeconds(3);
        // Both slopes rise at 45 degrees, so a ball touching the two of them has its centre radius
        // × √2 above the dip: -1 + 0.354, or about -0.646.
        Assert.InRange(ball.transform.position.Y, -1f + 0.25f * MathF.Sqrt(2f) - 0.02f, -1f + 0.25f * MathF.Sqrt(2f) + 0.03f);
        // Compared to one decimal place, which lets the ball settle slightly off the middle.
        Assert.Equal(0f, ball.transform.position.X, 1);
    }

    [Fact]
    public void An_edge_whose_points_all_fell_together_takes_shape_again_when_they_part()
    {
        var floor = new GameObject("Floor");
        EdgeCollider2D edge = floor.AddComponent<EdgeCollider2D>();
        // Two equal points make a segment without length, which must be accepted and not throw;
        // the bounds are then expected to have no size.
        edge.points = new[] { new Vector2(0.5f, 0f), new Vector2(0.5f, 0f) };
        host.RunFrame();
        Assert.Equal(Vector2.Zero, edge.bounds.size);

        // A line drawn from a still pointer starts so, then grows its first real segment.
        edge.points = new[] { new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-3f, 0f), new Vector2(3f, 0f) };
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 1f), 0.25f);
        host.RunSeconds(1);
        Assert.InRange(ball.transform.position.Y, 0.24f, 0.27f);
        // The points span x = -3 to 3, and the small allowance above 6 leaves room for a margin
        // around the line.
        Assert.InRange(edge.bounds.size.X, 6f, 6.05f);
    }

    [Fact]
    public void An_edge_needs_two_points()
    {
        EdgeCollider2D edge = new GameObject("Floor").AddComponent<EdgeCollider2D>();
        Assert.Throws<ArgumentException>(() => edge.points = new[] { Vector2.Zero });
        // The refused assignment must leave the collider as it was, with the two points a new edge
        // starts with.
        Assert.Equal(2, edge.pointCount);
    }

    [Fact]
    public void A_concave_cup_is_split_into_pieces_that_hold_a_ball_inside()
    {
        var cup = new GameObject("Cup");
        PolygonCollider2D shape = cup.AddComponent<PolygonCollider2D>();
        // The outline runs counterclockwise round a cup 2 wide and 1 high, with walls and floor
        // 0.2 thick.
        shape.points = new[]
        {
            new Vector2(-1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0.8f, 1f),
            new Vector2(0.8f, 0.2f), new Vector2(-0.8f, 0.2f), new Vector2(-0.8f, 1f), new Vector2(-1f, 1f),
        };
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 2f), 0.2f);
        host.RunSeconds(2);

        // The library's polygon shapes are convex, so one fixture cannot represent the hollow.
        Assert.True(shape.fixtures.Count > 1);
        // Inner floor at 0.2 plus radius 0.2 puts the centre at 0.4. If the hollow were filled in,
        // the ball would rest on top at about 1.2.
        Assert.InRange(ball.transform.position.Y, 0.39f, 0.43f);
        Assert.False(shape.OverlapPoint(new Vector2(0.5f, 0.6f)), "the hollow is not part of the cup");
        // This point lies within the right wall, which spans x = 0.8 to 1.
        Assert.True(shape.OverlapPoint(new Vector2(0.9f, 0.9f)));
    }

    [Fact]
    public void An_outline_that_crosses_itself_is_refused()
    {
        PolygonCollider2D shape = new GameObject("Bow").AddComponent<PolygonCollider2D>();
        // Joined in this order, the side from (0, 0) to (2, 2) meets the side from (2, 0) to (0,
        // 1) at about (0.67, 0.67).
        var e = Assert.Throws<ArgumentException>(() => shape.points = new[] { new Vector2(0f, 0f), new Vector2(2f, 2f), new Vector2(2f, 0f), new Vector2(0f, 1f) });
        Assert.Contains("crosses itself", e.Message);
        // Three points on one line enclose no area, so they are refused as well.
        Assert.Throws<ArgumentException>(() => shape.points = new[] { Vector2.Zero, Vector2.One, new Vector2(2f, 2f) });
    }

    [Theory]
    [InlineData(CapsuleDirection2D.Vertical, 0.25f, 1f)]
    [InlineData(CapsuleDirection2D.Horizontal, 1f, 0.25f)]
    public void A_capsule_runs_its_long_side_along_its_direction(CapsuleDirection2D direction, float halfWidth, float halfHeight)
    {
        var hero = new GameObject("Hero");
        CapsuleCollider2D capsule = hero.AddComponent<CapsuleCollider2D>();
        capsule.direction = direction;
        // The long side of the size has to follow the direction. The theory's expected values are
        // half of these sizes, because `extents` measures from the centre.
        capsule.size = direction == CapsuleDirection2D.Vertical ? new Vector2(0.5f, 2f) : new Vector2(2f, 0.5f);
        Bounds2D b = capsule.bounds;
        Assert.Equal(halfWidth, b.extents.X, 2);
        Assert.Equal(halfHeight, b.extents.Y, 2);
        // The round ends: the bounding box corner is outside.
        Assert.False(capsule.OverlapPoint(b.max - new Vector2(0.02f, 0.02f)));
        Assert.True(capsule.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Colliders_take_the_scale_of_their_object_and_its_parents_and_a_mirror_flips_their_offset()
    {
        var parent = new GameObject("Parent");
        parent.transform.localScale = new Vector2(2f, 2f);
        GameObject child = parent.CreateChild("Wheel");
        // Together with the parent's scale this makes -2 across and 3 up: the sign of x mirrors
        // the offset, while the radius uses the larger magnitude, 3.
        child.transform.localScale = new Vector2(-1f, 1.5f);
        CircleCollider2D wheel = child.AddComponent<CircleCollider2D>();
        wheel.radius = 0.5f;
        wheel.offset = new Vector2(1f, 0f);

        Bounds2D b = wheel.bounds;
        // Radius 0.5 scaled by the larger axis (2 × 1.5); the offset mirrored to the left and doubled.
        Assert.Equal(1.5f, b.extents.X, 3);
        Assert.Equal(-2f, b.center.X, 3);
    }
}
