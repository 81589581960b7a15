/*
 * Walks the hero toward goals in a bare room and checks when he steps, waits, turns or hops. A
 * test places the hero, gives him a goal by sight or through TreasureGrounded, runs frames and
 * then reads his position, target and animation. The expected distances rest on his walking speed
 * of about 0.8 units a second, so a change of speed affects the bounds and running times here.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Tests.Characters;

/// <summary>The hero's walking step: the way test, targets straight above, patrols and hops on rock.</summary>
public sealed class HeroWalkTests
{
    /// <summary>
    /// Ways to build something across his path. The blocking and passing kinds differ in small
    /// details of tag, name and body, which AddObstacle applies to the same bar template.
    /// </summary>
    public enum Obstacle
    {
        PinBar,
        PinBarOnItsOwnBody,
        Wall,
        UntaggedLine,
        /// <summary>
        /// Keeps its tag but loses its name, so the tag alone is not enough to stop him.
        /// </summary>
        LockNamedOtherwise,
        /// <summary>
        /// The tag and the name Pin sit on the parent body here, not on the bar inside it, and he
        /// walks through.
        /// </summary>
        LineInsideABodyNamedPin,
    }

    [Theory]
    [InlineData(Obstacle.PinBar, true)]
    [InlineData(Obstacle.PinBarOnItsOwnBody, true)]
    [InlineData(Obstacle.Wall, true)]
    [InlineData(Obstacle.UntaggedLine, false)]
    [InlineData(Obstacle.LockNamedOtherwise, false)]
    [InlineData(Obstacle.LineInsideABodyNamedPin, false)]
    public void A_pin_bar_or_a_wall_across_the_way_makes_the_hero_wait_until_it_is_gone(Obstacle kind, bool blocks)
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        room.AddStanding("Princess", 1.9f);
        room.Host.RunSeconds(0.3);
        Assert.Equal("run", CharacterRoom.Animation(hero));

        GameObject obstacle = AddObstacle(room, kind, hero.transform.position.X + 1.0f);
        room.Host.RunSeconds(0.1);
        float x = hero.transform.position.X;
        // Blocked for less than 0.2 s: still the walking animation.
        Assert.Equal("run", CharacterRoom.Animation(hero));
        // Brings the blocked time to 0.5 s, past the 0.2 s after which a waiting hero changes to
        // idle.
        room.Host.RunSeconds(0.4);

        Assert.True(hero.isMove);
        if (blocks)
        {
            Assert.Equal(x, hero.transform.position.X, 0.03f);
            Assert.Equal("idle", CharacterRoom.Animation(hero));

            // Once the bar is gone he walks on by himself.
            obstacle.SetActive(false);
            room.Host.RunSeconds(0.4);
            Assert.Equal("run", CharacterRoom.Animation(hero));
        }
        // Both kinds end here. A hero who was never blocked has had 0.4 s since x was taken, about
        // 0.3 units at 0.8 a second; a blocked one has had the same time since the bar went.
        Assert.True(hero.transform.position.X > x + 0.1f, "he should walk on");
    }

    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(-0.19f, false)]
    [InlineData(0.6f, true)]
    public void A_target_almost_straight_above_gets_the_walking_animation_but_no_step_sideways(float offset, bool steps)
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        room.Host.RunFrame();
        // The marker is about one unit above him, so only the sideways offset decides: 0.15 and
        // -0.19 are too small for a step on either side, 0.6 is enough.
        hero.TreasureGrounded(room.Marker(offset, 1.5f));
        room.Host.RunSeconds(0.8);

        Assert.Equal("run", CharacterRoom.Animation(hero));
        if (steps) Assert.True(hero.transform.position.X > 0.3f);
        else Assert.Equal(0f, hero.transform.position.X, 0.005f);
    }

    [Fact]
    public void With_the_goal_barred_the_hero_walks_between_the_patrol_points_turning_within_half_a_unit()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        GameObject p0 = room.Add("PatrolPoint", -1.2f, CharacterRoom.StandY);
        GameObject p1 = room.Add("PatrolPoint", 1.2f, CharacterRoom.StandY);
        hero.posLoops = [p0, p1];
        // The goal stands out of view behind a pin.
        GameObject princess = room.AddStanding("Princess", 3.6f);
        // Stands between patrol point 1 at 1.2 and the princess at 3.6, so it bars the goal but
        // not the patrol.
        GameObject bar = room.Add("Bar", 2.7f, 0f);
        room.Host.RunFrame();
        Assert.Same(p0, hero.target);
        hero.TreasureGrounded(princess);

        room.TimeUntil(() => hero.target == p1, 6, "the turn at point 0");
        // He turns once he is within 0.5 of the point. A frame moves him only about 0.013 units,
        // so the turn is caught just inside that limit; a smaller distance would mean he turned
        // late.
        Assert.InRange(Distance(hero, p0), 0.45f, 0.5f);
        room.TimeUntil(() => hero.target == p0, 8, "the turn at point 1");
        Assert.InRange(Distance(hero, p1), 0.45f, 0.5f);

        // The way to the goal opens: he keeps walking to the point he was heading for, and stays with it.
        bar.SetActive(false);
        room.Host.RunSeconds(4);
        Assert.Same(p0, hero.target);
        // While patrolling he would have turned back at 0.5, so getting nearer than 0.3 shows that
        // the turning has stopped.
        Assert.True(Distance(hero, p0) < 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_patrol_points_and_no_goal_to_aim_at_the_hero_keeps_his_first_patrol_point(bool goalDestroyed)
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        GameObject p0 = room.Add("PatrolPoint", 0.9f, CharacterRoom.StandY);
        GameObject p1 = room.Add("PatrolPoint", -1.2f, CharacterRoom.StandY);
        hero.posLoops = [p0, p1];
        room.Host.RunFrame();
        if (goalDestroyed)
        {
            // A gold piece out of view behind a pin sends him patrolling, then burns away.
            GameObject gold = room.Add("Gold", 3.8f, 0.15f);
            room.Add("Bar", 2.7f, 0f);
            hero.TreasureGrounded(gold);
            // Two physics steps let him take up the patrol while the gold still exists, so that it
            // vanishes in the middle of it.
            room.Step();
            room.Step();
            Assert.Same(p0, hero.target);
            EngineObject.Destroy(gold);
        }

        float leftmost = 0f;
        // 150 frames are 2.5 s, enough to come within the half unit of point 0 at which a patrol
        // turns round. The target is checked on every frame because a brief switch to point 1
        // would not show at the end.
        for (int frame = 0; frame < 150; frame++)
        {
            room.Host.RunFrame();
            leftmost = MathF.Min(leftmost, hero.transform.position.X);
            Assert.Same(p0, hero.target);
        }
        Assert.True(hero.transform.position.X > 0.3f, "he should have walked toward point 0");
        // Point 1 is on the left, so a step toward it would take him below his start at 0; the
        // 0.01 allows for jitter.
        Assert.True(leftmost > -0.01f, "he should never have turned toward point 1");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_rock_the_hero_walks_twice_as_fast_and_hops(bool onRock)
    {
        using var room = CharacterRoom.Bare();
        if (onRock) room.Floor.layer = LayerMask.NameToLayer(GameConstants.ROCK_LAYER);
        Hero hero = room.AddHero();
        room.Host.RunFrame();
        hero.TreasureGrounded(room.Marker(5f));

        // Peaks are kept over the whole run, since a hop lasts only a few frames and could be over
        // by the last one.
        float fastest = 0f, highest = 0f;
        bool hopping = false;
        for (int frame = 0; frame < 90; frame++)
        {
            room.Host.RunFrame();
            fastest = MathF.Max(fastest, hero.rb!.velocity.X);
            highest = MathF.Max(highest, hero.transform.position.Y);
            hopping |= hero.isJump;
        }

        Assert.Equal(onRock, hopping);
        // The move asked for is 40 x 0.02 = 0.8 a second, doubled on rock.
        if (onRock)
        {
            // The upper bound is 2 x 0.8 = 1.6 plus a little slack. The lower bound of 1.2 lies
            // above the 0.81 allowed on plain floor, so the two cases cannot both pass at one
            // speed.
            Assert.InRange(fastest, 1.2f, 1.61f);
            Assert.True(highest > CharacterRoom.StandY + 0.01f, $"he should hop, got up to {highest}");
        }
        else
        {
            Assert.InRange(fastest, 0.3f, 0.81f);
            Assert.Equal(CharacterRoom.StandY, highest, 0.005f);
        }
    }

    private static float Distance(Hero hero, GameObject point) => Vector2.Distance(hero.transform.position, point.transform.position);

    /// <summary>
    /// Kinds without a case of their own, the plain bar and the wall, are used just as the template
    /// makes them.
    /// </summary>
    private static GameObject AddObstacle(CharacterRoom room, Obstacle kind, float x)
    {
        GameObject obstacle = room.Add(kind == Obstacle.Wall ? "Wall" : "Bar", x, 0f);
        switch (kind)
        {
            case Obstacle.PinBarOnItsOwnBody:
                obstacle.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                break;
            case Obstacle.UntaggedLine:
                obstacle.tag = GameObject.Untagged;
                break;
            case Obstacle.LockNamedOtherwise:
                obstacle.name = "Shaft";
                break;
            case Obstacle.LineInsideABodyNamedPin:
                var pin = new GameObject("Pin") { tag = GameConstants.LOCK_TAG };
                pin.transform.position = new Vector2(x, 0f);
                pin.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                obstacle.transform.SetParent(pin.transform);
                // The pin is now the root of the obstacle, so it is returned in place of the bar
                // and the caller's SetActive would act on the whole of it.
                return pin;
        }
        return obstacle;
    }
}
