/*
 * Plays levels to a loss through LevelPlayTests.Play and then measures where the bodies ended up.
 * The checks compare the axis-aligned bounds of colliders: Solid collects what can carry or stop a
 * body, Spans finds what is beneath it, and Sunk tells a real overlap from a touch. Play returns
 * once a popup shows, so the bodies must have come to rest by then; speeds under 0.05 count as
 * still. Each test disposes the run it gets.
 */
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Outcome = Pinfall.Game.Tests.Levels.LevelPlayTests.Outcome;

namespace Pinfall.Game.Tests.Levels;

/// <summary>
/// How a lost level looks once it has settled: whoever fell over lies on what is under him, clear of every
/// wall, and what hurt him is still there. Played on the real levels, as a player loses them.
/// </summary>
public sealed class LossRestingTests
{
    /// <summary>How far two colliders may sink into each other and still only touch.</summary>
    private const float Touching = 0.04f;

    /// <summary>
    /// These are losing orders that LevelPlayTests also expects for levels 2 to 6. Each row is
    /// played as a test of its own.
    /// </summary>
    public static TheoryData<int, string[]> Losses => new()
    {
        { 2, new[] { "Shelf", "Gate" } },
        { 3, new[] { "Bridge", "Gate" } },
        { 4, new[] { "Trapdoor" } },
        { 5, new[] { "Shelf", "Gate" } },
        { 6, new[] { "Gate", "Bridge" } },
    };

    /// <summary>
    /// Takes every fallen body in turn and asks three things of it: that it is still, that
    /// something solid touches it from below, and that it overlaps nothing solid.
    /// </summary>
    [Theory]
    [MemberData(nameof(Losses))]
    public void After_a_loss_everyone_who_fell_over_lies_still_on_something_inside_no_wall_and_across_no_pin(int number, string[] pins)
    {
        (Outcome outcome, GameRun run) = LevelPlayTests.Play(number, pins);
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Transform level = Level(run);
            var fallen = new List<GameObject>();
            // A hero can lose on his feet, when only the princess is hurt, so he counts only if he
            // is lying. The princess counts as soon as she is dead, which makes the lying check
            // below a real test for her.
            if (level.GetComponentInChildren<Hero>() is { } hero && hero.GetComponent<LyingBody>()!.isLying) fallen.Add(hero.gameObject);
            if (level.GetComponentInChildren<Princess>() is { isDead: true } princess) fallen.Add(princess.gameObject);
            // With an empty list the loop would check nothing and the test would pass.
            Assert.NotEmpty(fallen);

            foreach (GameObject body in fallen)
            {
                Assert.True(body.GetComponent<LyingBody>()!.isLying, $"{body.name} is down but stands on his feet");
                Bounds2D shape = body.GetComponent<CapsuleCollider2D>()!.bounds;
                Assert.True(body.GetComponent<Rigidbody2D>()!.velocity.Length() < 0.05f, $"{body.name} is still moving");

                Collider2D[] solid = Solid(level, body);
                // The support must share some width with the body, and its top must be within 0.04
                // of the body's lowest point, above or below. With a floor top at 1.00, a body
                // whose bottom is at 0.97 or 1.03 rests on it, while one at 1.05 lies in the air.
                Collider2D? under = solid
                    .FirstOrDefault(c => Spans(c.bounds, shape) && MathF.Abs(c.bounds.max.Y - shape.min.Y) < Touching);
                Assert.True(under != null, $"{body.name} lies in the air at y {shape.min.Y:F2}");
                // The support found above is checked here too. It passes because Sunk forgives the
                // same 0.04 that the search allowed.
                foreach (Collider2D other in solid)
                    Assert.False(Sunk(shape, other.bounds), $"{body.name} lies inside {other.gameObject.name}");
            }
        }
    }

    /// <summary>
    /// Names both the victim and the spikes in each row, as they differ between levels; both must
    /// be direct finds under the level's root.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "Bridge" }, "Princess", "Spikes")]
    [InlineData(6, new[] { "Gate", "Bridge" }, "Princess", "Spikes")]
    [InlineData(4, new[] { "Trapdoor" }, "Hero", "SpikeTrap")]
    public void Who_falls_on_spikes_sinks_in_among_them_instead_of_lying_on_the_tips(int number, string[] pins, string who, string spikes)
    {
        (Outcome outcome, GameRun run) = LevelPlayTests.Play(number, pins);
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Transform level = Level(run);
            GameObject body = level.Find(who)!.gameObject;
            Collider2D hazard = level.Find(spikes)!.GetComponent<Collider2D>()!;
            Bounds2D shape = body.GetComponent<CapsuleCollider2D>()!.bounds;

            // The fallen body must have moved to this layer. Then come the depth, more than 0.15
            // below the top of the spikes' bounds, and the rest: with tips at 1.00 the body's
            // bottom must be under 0.85.
            Assert.Equal(LayerMask.NameToLayer(GameConstants.MONSTERDIE_LAYER), body.layer);
            // Below the tips, well into the teeth, and resting there.
            Assert.True(shape.min.Y < hazard.bounds.max.Y - 0.15f, $"{who} lies at {shape.min.Y:F2}, on the tips at {hazard.bounds.max.Y:F2}");
            Assert.True(body.GetComponent<Rigidbody2D>()!.velocity.Length() < 0.05f, $"{who} is still falling");
        }
    }

    /// <summary>
    /// Checks both characters after the same loss, so that a loss which knocks down the hero along
    /// with the princess is caught.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "Bridge" })]
    [InlineData(5, new[] { "Shelf" })]
    [InlineData(6, new[] { "Gate", "Bridge" })]
    public void When_the_princess_is_hurt_she_lies_fallen_and_the_hero_far_away_stays_on_his_feet_unhurt(int number, string[] pins)
    {
        (Outcome outcome, GameRun run) = LevelPlayTests.Play(number, pins);
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Transform level = Level(run);
            Princess princess = level.GetComponentInChildren<Princess>()!;
            Hero hero = level.GetComponentInChildren<Hero>()!;

            Assert.True(princess.isDead);
            Assert.Equal("lose", princess.skeletonAnimation!.animationName);
            Assert.True(princess.GetComponent<LyingBody>()!.isLying);

            // The hero loses too, but only in mood: he plays "sad", keeps the "Player" layer and
            // shows no blood.
            Assert.Equal("sad", hero.skeletonAnimation!.animationName);
            Assert.False(hero.GetComponent<LyingBody>()!.isLying);
            Assert.Equal(LayerMask.NameToLayer("Player"), hero.gameObject.layer);
            Assert.False(hero.parBlood!.isPlaying);
        }
    }

    [Fact]
    public void In_level_2_the_boulder_that_crushed_the_hero_stays_in_sight_and_comes_to_rest_beside_or_on_him()
    {
        (Outcome outcome, GameRun run) = LevelPlayTests.Play(2, "Shelf");
        using (run)
        {
            Assert.Equal(Outcome.Lost, outcome);
            Transform level = Level(run);
            Hero hero = level.GetComponentInChildren<Hero>()!;
            GameObject boulder = level.Find("Boulder")!.gameObject;

            // Being active is not enough to be in sight, so the renderer is checked as well.
            Assert.True(boulder.activeInHierarchy);
            Assert.True(boulder.GetComponent<ShapeRenderer>()!.enabled);
            Assert.True(boulder.GetComponent<Rigidbody2D>()!.velocity.Length() < 0.05f, "the boulder never settles");
            // He lies within his lying body, so a boulder outside that body is not hidden behind him.
            Assert.True(hero.GetComponent<LyingBody>()!.isLying);
            // Allows twice the usual touch, 0.08 instead of 0.04, between the boulder and the
            // hero. They count as overlapping only if they share more than that in both
            // directions, so a boulder lying on top of him passes.
            Assert.False(Sunk(boulder.GetComponent<Collider2D>()!.bounds, hero.GetComponent<CapsuleCollider2D>()!.bounds, 0.08f),
                "the boulder lies inside the hero's body, hidden behind him");
        }
    }

    private static Transform Level(GameRun run) => run.Controller.Level!.transform;

    /// <summary>Every collider of the level that bodies rest on or are stopped by (floors, walls, pin bars), other than the body's own.</summary>
    private static Collider2D[] Solid(Transform level, GameObject body)
    {
        int[] layers = [LayerMask.NameToLayer("Ground"), LayerMask.NameToLayer("Pin")];
        // Leaves out triggers, which stop nothing, and colliders that are disabled or inactive,
        // such as those of a hidden pin. The body's own colliders go as well, or it would be found
        // lying inside itself.
        return level.GetComponentsInChildren<Collider2D>()
            .Where(c => !c.isTrigger && c.isActiveAndEnabled && layers.Contains(c.gameObject.layer) && !c.transform.IsChildOf(body.transform))
            .ToArray();
    }

    /// <summary>Whether <paramref name="support"/> lies under some part of <paramref name="shape"/>.</summary>
    private static bool Spans(Bounds2D support, Bounds2D shape) => support.min.X < shape.max.X && support.max.X > shape.min.X;

    /// <summary>Whether two boxes overlap by more than a touch both across and along.</summary>
    private static bool Sunk(Bounds2D a, Bounds2D b, float tolerance = Touching)
    {
        // The shared length on an axis is the smaller maximum less the larger minimum, and is
        // negative when the boxes are apart. Ranges 0 to 1 and 0.9 to 2 share 0.1.
        float across = MathF.Min(a.max.X, b.max.X) - MathF.Max(a.min.X, b.min.X);
        float along = MathF.Min(a.max.Y, b.max.Y) - MathF.Max(a.min.Y, b.min.Y);
        // Both lengths must exceed the tolerance. A body on a wide floor shares much across but
        // almost nothing along, so it is not sunk.
        return across > tolerance && along > tolerance;
    }
}
