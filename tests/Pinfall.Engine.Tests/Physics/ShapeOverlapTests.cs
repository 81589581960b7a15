/*
 * Compares the engine's `ShapeOverlap.Test` with the distance the physics library computes for the
 * same two shapes in the same places. For each pairing of kinds, `Make` and `Place` draw random
 * shapes and transforms from one seeded generator, and the two answers must agree. A separate
 * fixed case covers a shape wholly inside another, where comparing outlines alone would miss the
 * contact.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Pinfall.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Tests.Physics;

/// <summary>
/// The engine's own touch test of two placed shapes, which the trigger scan and the overlap queries use,
/// against the library's distance between the same shapes.
/// </summary>
public sealed class ShapeOverlapTests
{
    /// <summary>
    /// A kind added here needs its own case in `Make`, whose default branch builds an edge.
    /// </summary>
    public enum Kind
    {
        Circle,
        Box,
        Hexagon,
        Edge,
    }

    [Theory]
    [InlineData(Kind.Circle, Kind.Circle)]
    [InlineData(Kind.Circle, Kind.Box)]
    [InlineData(Kind.Box, Kind.Circle)]
    [InlineData(Kind.Box, Kind.Box)]
    [InlineData(Kind.Box, Kind.Hexagon)]
    [InlineData(Kind.Hexagon, Kind.Circle)]
    [InlineData(Kind.Edge, Kind.Circle)]
    [InlineData(Kind.Edge, Kind.Box)]
    [InlineData(Kind.Box, Kind.Edge)]
    [InlineData(Kind.Edge, Kind.Edge)]
    public void Two_placed_shapes_touch_exactly_when_the_library_finds_no_distance_between_them(Kind first, Kind second)
    {
        // The fixed seed gives the same pairs on each run, so the pair number in a failure message
        // can be reproduced. Adding or reordering draws changes all the pairs that follow.
        var random = new Random(7);
        int touching = 0, apart = 0;
        for (int i = 0; i < 600; i++)
        {
            Shape a = Make(first, random), b = Make(second, random);
            Transform xa = Place(random), xb = Place(random);
            bool touch = ShapeOverlap.Test(a, ref xa, b, ref xb);

            // `UseRadii` takes the shapes' radii off the distance. Without it a circle would count
            // as its centre point, and touching pairs would seem apart.
            var input = new DistanceInput { ProxyA = new DistanceProxy(a, 0), ProxyB = new DistanceProxy(b, 0), TransformA = xa, TransformB = xb, UseRadii = true };
            Distance.ComputeDistance(out DistanceOutput output, out _, input);
            // Within a hair of touching, rounding may fall either way.
            if (output.Distance is > 0f and < 1e-4f) continue;
            Assert.True(touch == (output.Distance <= 0f), $"pair {i}: ours {touch}, the library's distance {output.Distance}");
            if (touch) touching++;
            else apart++;
        }
        // Guards the test itself: if nearly all pairs fell on one side, a routine that gave one
        // constant answer could almost pass.
        Assert.True(touching > 60 && apart > 60, $"{touching} touching and {apart} apart: the cases should mix");
    }

    [Fact]
    public void A_small_circle_deep_inside_a_box_touches_it_though_no_outline_comes_near()
    {
        // `CreateRectangle` takes half sizes, so this box is 4 by 4 and the dot's centre is 1.6
        // from the nearest side, far more than its radius of 0.05.
        Shape box = new PolygonShape(PolygonTools.CreateRectangle(2f, 2f), 1f);
        Shape dot = new CircleShape(0.05f, 1f);
        Transform at = new(AVector2.Zero, 0f), inside = new(new AVector2(0.3f, -0.4f), 0f);
        Assert.True(ShapeOverlap.Test(box, ref at, dot, ref inside));
        // The answer must not depend on which shape comes first, so each shape swaps places
        // together with its transform.
        Assert.True(ShapeOverlap.Test(dot, ref inside, box, ref at));
    }

    private static Shape Make(Kind kind, Random random)
    {
        // Sizes run from 0.2 up to about 1.2, comparable to the spread in `Place`, so that both
        // touching and separate pairs turn up.
        float size = 0.2f + (float)random.NextDouble();
        switch (kind)
        {
            case Kind.Circle:
                return new CircleShape(size * 0.5f, 1f) { Position = new AVector2(Next(random, 0.2f), Next(random, 0.2f)) };
            case Kind.Box:
                // Half sizes again: a size of 0.8 gives a box 0.8 wide and 0.4 high, shifted along
                // x and turned within its own frame.
                return new PolygonShape(PolygonTools.CreateRectangle(size * 0.5f, size * 0.25f, new AVector2(Next(random, 0.2f), 0f), Next(random, 3f)), 1f);
            case Kind.Hexagon:
                var corners = new Vertices(6);
                // Corners go counterclockwise in steps of 60 degrees, at half of `size` from the
                // centre.
                for (int i = 0; i < 6; i++) corners.Add(new AVector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f)) * size * 0.5f);
                return new PolygonShape(corners, 1f);
            default:
                return new EdgeShape(new AVector2(-size, Next(random, 0.3f)), new AVector2(size, Next(random, 0.3f)));
        }
    }

    /// <summary>
    /// A turn of up to 3.2 radians either way is just over half a circle, so all orientations can
    /// occur.
    /// </summary>
    private static Transform Place(Random random) => new(new AVector2(Next(random, 1.2f), Next(random, 1.2f)), Next(random, 3.2f));

    /// <summary>
    /// Maps a draw from 0 to 1 onto -reach to reach: with a reach of 1.2, a draw of 0.75 gives 0.6.
    /// </summary>
    private static float Next(Random random, float reach) => (float)(random.NextDouble() * 2.0 - 1.0) * reach;
}
