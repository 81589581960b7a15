/*
 * Checks ray casts and point and circle overlap queries against small scenes whose answers can be
 * worked out by hand. Tests build colliders through the helpers inherited from the fixture, then
 * query its physics world, for the most part without running a frame first. Three ray tests share
 * the arrangement made by `Row`, so a change to its spacing, layers or flags shifts their expected
 * names and distances. Only the ground check lets time pass, because its character has to fall
 * before the query can find the floor.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    /// <summary>Five unit boxes along the x axis at x = 1..5; the third ignores rays, the fourth is disabled.</summary>
    private GameObject[] Row()
    {
        var boxes = new GameObject[5];
        // The boxes are half a unit on a side, so box n spans n - 0.25 to n + 0.25 and leaves a
        // gap of half a unit before the next.
        for (int i = 0; i < 5; i++) boxes[i] = StaticBox("B" + (i + 1), new Vector2(i + 1, 0f), Vector2.One * 0.5f);
        boxes[1].layer = Layer("Ground");
        boxes[2].layer = LayerTable.IgnoreRaycast;
        boxes[3].GetComponent<BoxCollider2D>()!.enabled = false;
        // B5 stays in the expected hits although it is a trigger, because the fixture's world
        // starts with `queriesHitTriggers` on.
        boxes[4].GetComponent<BoxCollider2D>()!.isTrigger = true;
        return boxes;
    }

    [Fact]
    public void RaycastAll_returns_the_hits_nearest_first_skipping_ignored_and_disabled_colliders()
    {
        Row();
        // The direction is three units long on purpose: the distances expected below are in world
        // units, so its length must not scale them.
        RaycastHit2D[] hits = Physics.RaycastAll(Vector2.Zero, new Vector2(3f, 0f));

        Assert.Equal(new[] { "B1", "B2", "B5" }, hits.Select(h => h.collider!.name));
        Assert.Equal(new[] { "B1", "B2", "B5" }, hits.Select(h => h.transform!.name));
        // The near faces sit at x - 0.25 (rays see a box's outline, not its collision skin).
        Assert.Equal(new[] { 0.75f, 1.75f, 4.75f }, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.All(hits, h => Assert.Equal(-1f, h.normal.X, 3));
        // The ray starts at the origin and runs along x, so a hit's x coordinate equals the
        // distance travelled.
        Assert.All(hits, h => Assert.Equal(h.distance, h.point.X, 3));
        Assert.Equal("B1", Physics.Raycast(Vector2.Zero, Vector2.UnitX).collider!.name);
    }

    [Fact]
    public void A_ray_honours_its_length_and_layer_mask()
    {
        Row();
        // A reach of 1.5 gets to B1's near face at 0.75 but stops short of B2's at 1.75.
        Assert.Equal(new[] { "B1" }, Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 1.5f).Select(h => h.collider!.name));
        // `Layer` gives a layer's index while the query wants a bit mask, hence the shift.
        int ground = 1 << Layer("Ground");
        Assert.Equal(new[] { "B2" }, Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, ground).Select(h => h.collider!.name));
        // Asking for the ignored layer by name does find B3, so it is the default mask that leaves
        // it out and not the collider itself.
        Assert.Equal(new[] { "B3" }, Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, Physics2D.IgnoreRaycastLayer).Select(h => h.collider!.name));
        Assert.False(Physics.Raycast(new Vector2(0f, 2f), Vector2.UnitX));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_reports_it_first_at_distance_zero()
    {
        Row();
        // The ray starts at B1's centre, so B2's near face is 0.75 away and within reach, while
        // B5's is 3.75 away and beyond it.
        RaycastHit2D[] hits = Physics.RaycastAll(new Vector2(1f, 0f), Vector2.UnitX, 1.5f);
        Assert.Equal(new[] { "B1", "B2" }, hits.Select(h => h.collider!.name));
        Assert.Equal(0f, hits[0].distance);
    }

    [Theory]
    [InlineData(-5f, 1f, 3.5f)]
    [InlineData(5f, -1f, 3.5f)]
    public void A_ray_through_a_capsule_reports_it_once_where_it_first_meets_it(float startX, float towardsX, float distance)
    {
        var hero = new GameObject("Hero");
        CapsuleCollider2D capsule = hero.AddComponent<CapsuleCollider2D>();
        // Lying on its side, the capsule reaches 1.5 either way from the origin, so a ray from 5
        // units out travels 5 - 1.5 = 3.5 before it meets the round end.
        capsule.size = new Vector2(3f, 1f);
        capsule.direction = CapsuleDirection2D.Horizontal;
        RaycastHit2D[] hits = Physics.RaycastAll(new Vector2(startX, 0f), new Vector2(towardsX, 0f));
        Assert.Single(hits);
        Assert.Equal(distance, hits[0].distance, 3);
    }

    [Fact]
    public void A_hidden_collider_is_not_hit()
    {
        GameObject[] boxes = Row();
        boxes[0].SetActive(false);
        Assert.Equal("B2", Physics.Raycast(Vector2.Zero, Vector2.UnitX).collider!.name);
        // No frame runs between the switch and the query, so hiding and showing must both reach
        // the physics at once.
        boxes[0].SetActive(true);
        Assert.Equal("B1", Physics.Raycast(Vector2.Zero, Vector2.UnitX).collider!.name);
    }

    [Fact]
    public void A_character_ground_check_finds_the_floor_under_its_feet_only()
    {
        GameObject floor = Ground(top: 0f);
        var hero = new GameObject("Hero")
        {
            layer = Layer("Player")
        };
        hero.transform.position = new Vector2(0f, 3f);
        CapsuleCollider2D body = hero.AddComponent<CapsuleCollider2D>();
        body.size = new Vector2(0.5f, 1f);
        // With its turn frozen the capsule stays upright, which keeps the feet straight below the
        // centre, as `Feet` assumes.
        hero.AddComponent<Rigidbody2D>().freezeRotation = true;
        int groundMask = LayerMaskOf("Ground");
        // Reads the position anew at each call, so the same expression follows the hero as it
        // falls. The offset is half the capsule's height of 1.
        Vector2 Feet() => hero.transform.position - new Vector2(0f, 0.5f);

        // The feet start at y = 2.5, and a circle of radius 0.1 there is far above the floor at 0.
        Assert.Empty(Physics.OverlapCircleAll(Feet(), 0.1f, groundMask));
        host.RunSeconds(2);
        Assert.Equal(new[] { floor }, Physics.OverlapCircleAll(Feet(), 0.1f, groundMask).Select(c => c.gameObject));
        // Without the mask the hero's own capsule is there too.
        Assert.Equal(new[] { "Ground", "Hero" }, Physics.OverlapCircleAll(Feet(), 0.1f).Select(c => c.name).Order());

        floor.SetActive(false);
        Assert.Null(Physics.OverlapCircle(Feet(), 0.1f, groundMask));
    }

    private int LayerMaskOf(params string[] names)
    {
        // `GetMask` is static and is given no world, so this fixture's world is made current
        // before the names are looked up.
        host.World.MakeCurrent();
        return LayerMask.GetMask(names);
    }

    /// <summary>
    /// A unit box turned by 45 degrees covers the points where |x| + |y| is at most about 0.707. So
    /// (0.65, 0) and (0, 0.69) are inside, while (0.45, 0.45) sums to 0.9 and is outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.65f, 0f, true)]    // along the turned diagonal, still inside
    [InlineData(0.45f, 0.45f, false)] // the corner of the unturned box, outside once turned
    [InlineData(0f, 0.69f, true)]
    [InlineData(0f, 0.75f, false)]
    public void OverlapPoint_follows_the_collider_turn(float x, float y, bool inside)
    {
        StaticBox("Diamond", Vector2.Zero, Vector2.One, rotation: 45f);
        Assert.Equal(inside, Physics.OverlapPoint(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void OverlapPoint_prefers_the_first_made_and_OverlapPointAll_lists_every_one()
    {
        StaticBox("Back", Vector2.Zero, Vector2.One * 2f);
        StaticBox("Front", Vector2.Zero, Vector2.One);
        Assert.Equal("Back", Physics.OverlapPoint(Vector2.Zero)!.name);
        Assert.Equal(new[] { "Back", "Front" }, Physics.OverlapPointAll(Vector2.Zero).Select(c => c.name));
        // Back reaches 1 unit from the centre on each axis and Front only 0.5, so the point (0.8,
        // 0.8) lies in Back alone.
        Assert.Equal(new[] { "Back" }, Physics.OverlapPointAll(new Vector2(0.8f, 0.8f)).Select(c => c.name));
    }

    [Fact]
    public void Triggers_are_seen_only_while_queries_hit_triggers()
    {
        GameObject zone = StaticBox("Zone", Vector2.Zero, Vector2.One);
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        Assert.NotNull(Physics.OverlapPoint(Vector2.Zero));
        Physics.queriesHitTriggers = false;
        Assert.Null(Physics.OverlapPoint(Vector2.Zero));
        // The ray would cross the zone's left face at x = -0.5, so a miss here comes from the flag
        // alone.
        Assert.False(Physics.Raycast(new Vector2(-2f, 0f), Vector2.UnitX));
    }
}
