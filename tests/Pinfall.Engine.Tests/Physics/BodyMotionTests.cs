/*
 * Checks how rigid bodies move and how they stay in step with their transforms and colliders:
 * falling, resting, constraints, teleports, pushes, mass and bounce. The base fixture supplies the
 * host and the helpers that build boxes, balls and ground. Tests that compare exact distances
 * count physics steps of 0.02 s, while those that wait for bodies to settle run for seconds and
 * accept a small range. Settings made between runs take effect at once or at the next step, and
 * several tests pin down which.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

public sealed class BodyMotionTests : PhysicsFixture
{
    [Theory]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_template_body_made_static_or_kinematic_before_it_is_placed_holds_what_lands_on_it(RigidbodyType2D type)
    {
        // The body type is set while the template is being built, before an instance is placed,
        // which is the order under test.
        GameObject shelf = host.Load(Template.FromCode("Tests/Shelf", go =>
        {
            go.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.2f);
            go.AddComponent<Rigidbody2D>().bodyType = type;
        }));
        Rigidbody2D crate = Box("Crate", new Vector2(0f, 1f), new Vector2(0.4f, 0.4f));
        host.RunSeconds(1.5);

        Assert.Equal(type, shelf.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.Equal(Vector2.Zero, shelf.transform.position);
        // The shelf's top is at 0.1 and the crate is 0.2 from centre to edge, so it rests near
        // 0.3.
        Assert.InRange(crate.transform.position.Y, 0.25f, 0.35f);
    }

    [Fact]
    public void A_box_falls_by_the_stepped_distance_of_gravity_and_its_transform_follows()
    {
        Rigidbody2D box = Box("Crate", new Vector2(0f, 4f), new Vector2(0.5f, 0.5f));
        RunSteps(25);

        // Each 0.02 s step adds g·dt to the speed before moving: the drop after n steps is g·dt²·n(n+1)/2.
        float expected = 9.81f * 0.02f * 0.02f * 25 * 26 / 2f;
        // After 25 steps the drop is 9.81 · 0.0004 · 325 = 1.2753, so the box is at about 2.7247.
        // The continuous formula would give 1.226, which three decimals tell apart.
        Assert.Equal(4f - expected, box.transform.position.Y, 3);
        Assert.Equal(0f, box.transform.position.X, 5);
        Assert.Equal(-9.81 * 0.5, box.velocity.Y, 0.001);
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        Ground(top: 0f);
        Rigidbody2D box = Box("Crate", new Vector2(0.3f, 3f), new Vector2(1f, 1f));
        host.RunSeconds(3);

        // The solver keeps shapes a skin apart (a hundredth of a unit for boxes).
        Assert.InRange(box.transform.position.Y, 0.48f, 0.53f);
        Assert.Equal(0.3f, box.transform.position.X, 2);
        Assert.True(box.velocity.Length() < 0.01f);
    }

    [Fact]
    public void Releasing_a_held_body_makes_it_fall_in_the_next_step()
    {
        Rigidbody2D rock = Box("Rock", new Vector2(0f, 2f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Kinematic);
        host.RunSeconds(0.5);
        // Exact equality is intended: gravity must not move a kinematic body at all.
        Assert.Equal(2f, rock.transform.position.Y);

        rock.isKinematic = false;
        RunSteps(1);
        Assert.True(rock.velocity.Y < 0f);
        Assert.True(rock.transform.position.Y < 2f);
        Assert.Equal(RigidbodyType2D.Dynamic, rock.bodyType);
    }

    public static TheoryData<RigidbodyConstraints2D, bool, bool, bool> Freezes => new()
    {
        // constraint, x held, y held, rotation held
        { RigidbodyConstraints2D.FreezePositionX, true, false, false },
        { RigidbodyConstraints2D.FreezePositionY, false, true, false },
        { RigidbodyConstraints2D.FreezeRotation, false, false, true },
        { RigidbodyConstraints2D.FreezePosition, true, true, false },
        { RigidbodyConstraints2D.FreezeAll, true, true, true },
    };

    /// <summary>
    /// Velocity, an impulse and continuous forces all push against the frozen axes, as a constraint
    /// that stops only one of them would still let the body drift.
    /// </summary>
    [Theory]
    [MemberData(nameof(Freezes))]
    public void Constraints_hold_their_axes_and_clearing_them_lets_go(RigidbodyConstraints2D constraint, bool xHeld, bool yHeld, bool turnHeld)
    {
        Rigidbody2D box = Box("Crate", new Vector2(0f, 3f), new Vector2(0.5f, 0.5f));
        box.constraints = constraint;
        host.RunFrame();
        box.velocity = new Vector2(2f, 1f);
        box.angularVelocity = 90f;
        box.AddTorque(0.5f, ForceMode2D.Impulse);
        for (int i = 0; i < 30; i++)
        {
            // Pushes during the steps, as a blast would give.
            box.AddForce(new Vector2(30f, 30f));
            box.AddTorque(2f);
            host.RunFrame();
        }

        Vector2 p = box.transform.position;
        // Comparing two booleans checks both directions: a held axis must not have moved, and a
        // free one must have.
        Assert.Equal(xHeld, Math.Abs(p.X) < 1e-4f);
        Assert.Equal(yHeld, Math.Abs(p.Y - 3f) < 1e-4f);
        Assert.Equal(turnHeld, Math.Abs(Mathf.DeltaAngle(0f, box.transform.rotation)) < 1e-3f);

        box.constraints = RigidbodyConstraints2D.None;
        box.velocity = new Vector2(2f, 3f);
        box.angularVelocity = 90f;
        RunSteps(10);
        // Ten steps last 0.2 s. The speed of 2 carries the box 0.4 in x, and the speed of 3 lifts
        // it 0.6 less a fall of about 0.216, so both limits leave room.
        Assert.True(Math.Abs(box.transform.position.X - p.X) > 0.1f);
        Assert.True(Math.Abs(box.transform.position.Y - p.Y) > 0.2f);
        // The turn is checked only where it had been held. There the box starts near 0° and 90°
        // per second gives about 18°, while a box that was spinning freely may have ended at any
        // angle.
        Assert.True(Math.Abs(Mathf.DeltaAngle(box.transform.rotation, 0f)) > 5f || !turnHeld);
    }

    [Fact]
    public void Moving_a_kinematic_pin_by_code_every_frame_moves_its_body_and_pushes_what_is_in_the_way()
    {
        Ground(top: 0f);
        // The ball starts resting on the ground, its centre one radius up, in the path of the pin.
        Rigidbody2D ball = Ball("Gold", new Vector2(0f, 0.3f), 0.3f);
        host.RunSeconds(1);
        Rigidbody2D pin = Box("Pin", new Vector2(-1.5f, 0.5f), new Vector2(0.2f, 1f), RigidbodyType2D.Kinematic);

        // The way a tween drives it: a new position every frame.
        for (int frame = 0; frame < 90; frame++)
        {
            pin.transform.position += new Vector2(0.03f, 0f);
            host.RunFrame();
        }

        Assert.Equal(pin.transform.position.X, pin.position.X, 4);
        // The pin travels 90 · 0.03 = 2.7 units, from −1.5 to 1.2, past where the ball lay.
        // Touching, their centres are 0.1 + 0.3 = 0.4 apart, so 0.3 allows for some overlap.
        Assert.True(ball.transform.position.X > pin.transform.position.X + 0.3f,
            $"the ball at {ball.transform.position.X} should be ahead of the pin at {pin.transform.position.X}");
        Assert.Equal(0.5f, pin.transform.position.Y, 4);
    }

    [Fact]
    public void Setting_a_body_position_teleports_it_and_its_object_at_once()
    {
        Rigidbody2D box = Box("Crate", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        host.RunFrame();
        box.position = new Vector2(2f, 1f);
        box.rotation = 30f;
        // No step runs after the setters, so both the transform and the overlap queries have to
        // reflect the new position immediately.
        Assert.Equal(new Vector2(2f, 1f), box.transform.position);
        Assert.True(Physics.OverlapPoint(new Vector2(2f, 1.2f)) is not null);
        Assert.Null(Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_collider_on_a_child_belongs_to_the_parent_body_placed_where_the_child_is()
    {
        // A narrow post at x = 1 catches the parent's body only through the child's foot.
        StaticBox("Post", new Vector2(1f, -0.5f), new Vector2(0.4f, 1f));
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector2(0f, 2f);
        Rigidbody2D body = hero.AddComponent<Rigidbody2D>();
        // The foot supports the body from one unit to the side, so without this the hero would tip
        // over instead of resting.
        body.freezeRotation = true;
        GameObject foot = hero.CreateChild("Foot");
        foot.transform.localPosition = new Vector2(1f, -0.5f);
        BoxCollider2D footCollider = foot.AddComponent<BoxCollider2D>();
        footCollider.size = new Vector2(0.2f, 0.2f);

        host.RunSeconds(2);

        Assert.Same(body, footCollider.attachedRigidbody);
        // Resting: the foot's bottom on the post's top (y = 0), the parent half a unit above the foot.
        Assert.InRange(hero.transform.position.Y, 0.59f, 0.63f);
        Assert.Equal(1f, foot.transform.position.X, 3);
        // The ray comes from above and meets the foot before the post. The hit names the child's
        // collider but the parent's body.
        RaycastHit2D hit = Physics.Raycast(new Vector2(1f, 3f), -Vector2.UnitY);
        Assert.Same(footCollider, hit.collider);
        Assert.Same(body, hit.rigidbody);
    }

    [Fact]
    public void A_collider_added_before_its_body_moves_onto_the_body()
    {
        var rock = new GameObject("Rock");
        rock.transform.position = new Vector2(0f, 1f);
        CircleCollider2D shape = rock.AddComponent<CircleCollider2D>();
        // This frame lets the collider exist without a body first, so that adding the body has to
        // move it over.
        host.RunFrame();
        Rigidbody2D body = rock.AddComponent<Rigidbody2D>();
        RunSteps(10);
        Assert.Same(body, shape.attachedRigidbody);
        // Ten steps of free fall give a drop of about 0.216, from 1 to 0.784.
        Assert.True(rock.transform.position.Y < 0.9f);
    }

    [Fact]
    public void Scaling_an_object_rebuilds_its_collider_at_the_next_step()
    {
        Ground(top: 0f);
        Rigidbody2D box = Box("Crate", new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        host.RunSeconds(1);
        // Doubling the size about the centre at 0.5 puts the lower half unit of the box into the
        // ground. The solver has to push it out until it rests with its centre near 1.
        box.transform.localScale = new Vector2(2f, 2f);
        host.RunSeconds(2);
        Assert.InRange(box.transform.position.Y, 0.98f, 1.03f);
        Assert.Equal(2f, box.GetComponent<BoxCollider2D>()!.bounds.size.X, 1);
    }

    [Fact]
    public void A_copy_of_a_live_body_gets_bodies_of_its_own()
    {
        Ground(top: 0f);
        Rigidbody2D original = Box("Chest", new Vector2(-1f, 0.5f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        original.gravityScale = 0.5f;
        host.RunFrame();

        GameObject copy = EngineObject.Instantiate(original.gameObject, new Vector2(1f, 3f), 0f);
        Rigidbody2D body = copy.GetComponent<Rigidbody2D>()!;
        // Only the copy is released. The original has to stay kinematic and exactly in place,
        // which shows that the two share no body.
        body.isKinematic = false;
        RunSteps(25);

        Assert.Equal(new Vector2(-1f, 0.5f), original.transform.position);
        Assert.Equal(0.5f, body.gravityScale);
        // Half gravity: half the stepped drop of a full-gravity fall.
        Assert.Equal(3f - 0.5f * 9.81f * 0.02f * 0.02f * 25 * 26 / 2f, copy.transform.position.Y, 2);
        Assert.Same(copy.GetComponent<BoxCollider2D>(), Physics.OverlapPoint(copy.transform.position));
    }

    [Fact]
    public void A_trigger_switched_on_over_a_sleeping_rock_still_sees_it()
    {
        Ground(top: 0f);
        Rigidbody2D rock = Box("Rock", new Vector2(0f, 0.25f), new Vector2(0.5f, 0.5f));
        // The zone spans x from 0.15 to 0.45 and the rock ends at 0.25, so they overlap by 0.1
        // without the rock having to move.
        GameObject zone = StaticBox("Zone", new Vector2(0.3f, 0.25f), new Vector2(0.3f, 0.5f));
        BoxCollider2D trigger = zone.GetComponent<BoxCollider2D>()!;
        trigger.isTrigger = true;
        Listen(zone);
        host.RunSeconds(0.1);
        trigger.enabled = false;
        // Discards the calls from the first overlap, so that the first entry read at the end
        // belongs to the trigger being switched on again.
        log.Clear();
        host.RunSeconds(2);
        // The test means something only if the rock is asleep, as a moving body would be noticed
        // anyway.
        Assert.True(rock.IsSleeping());

        trigger.enabled = true;
        host.RunSeconds(0.1);
        // A log entry ends in "@" and the step number. Cutting it there makes the comparison
        // independent of timing.
        Assert.Equal("TriggerEnter Rock", Calls("Zone")[0][..Calls("Zone")[0].IndexOf('@')]);
    }

    [Theory]
    [InlineData(false, 2f, 1f, 2f)]     // the mass as given, whatever the shape
    [InlineData(true, 2f, 1f, 0.25f)]   // from the collider: 0.5 × 0.5 at density 1
    [InlineData(true, 2f, 4f, 1f)]      // four times as dense
    public void A_push_moves_a_body_by_its_mass(bool autoMass, float mass, float density, float expectedMass)
    {
        Rigidbody2D box = Box("Crate", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f));
        // Without gravity the velocity comes from the pushes alone.
        box.gravityScale = 0f;
        box.GetComponent<BoxCollider2D>()!.density = density;
        box.mass = mass;
        box.useAutoMass = autoMass;
        // The frame runs before the mass is read, so that the automatic mass can be worked out
        // from the collider and replace the given one.
        host.RunFrame();

        Assert.Equal(expectedMass, box.mass, 3);
        box.AddForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
        // An impulse changes the velocity without waiting for a step: 1 divided by a mass of 0.25
        // gives 4.
        Assert.Equal(1f / expectedMass, box.velocity.X, 3);
        RunSteps(1);
        box.AddForce(new Vector2(0f, 10f)); // over one step of 0.02 s
        RunSteps(1);
        // A plain force acts for the length of the step: 10 · 0.02 = 0.2 of momentum, so a mass of
        // 0.25 reaches 0.8.
        Assert.Equal(10f * 0.02f / expectedMass, box.velocity.Y, 3);
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_there_in_one_step_pushing_and_then_stops()
    {
        Rigidbody2D paddle = Box("Paddle", new Vector2(-1f, 0f), new Vector2(0.2f, 1f), RigidbodyType2D.Kinematic);
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 0f), 0.2f);
        ball.gravityScale = 0f;
        host.RunFrame();

        for (int i = 1; i <= 10; i++)
        {
            // Moving 0.1 per step of 0.02 s means a speed of 5. The paddle's face reaches the
            // ball's near side when its centre is at −0.3, after seven moves.
            paddle.MovePosition(new Vector2(-1f + 0.1f * i, 0f));
            RunSteps(1);
            Assert.Equal(-1f + 0.1f * i, paddle.position.X, 3);
        }
        // The speed belongs to the requested move only, so once the target is reached the paddle
        // must not coast on.
        Assert.Equal(Vector2.Zero, paddle.velocity);
        Assert.True(ball.velocity.X > 1f, "a moved kinematic body hits with its speed");
        Assert.Equal(0f, paddle.transform.position.X, 3);
    }

    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.8f, 1f)]
    public void Bounciness_decides_how_high_a_dropped_ball_comes_back(float bounciness, float atLeast)
    {
        Ground(top: 0f);
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 3f), 0.2f);
        ball.GetComponent<CircleCollider2D>()!.bounciness = bounciness;
        // With no bounciness the wait must run its full two seconds without a rebound, which also
        // leaves the ball at rest. Otherwise it ends just after the ball has turned upwards.
        Assert.True(host.RunUntil(() => ball.velocity.Y > 0.5f, 2) == (bounciness > 0f));
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
            peak = Math.Max(peak, ball.transform.position.Y);
        }
        // The limit is a floor for the bouncing ball but a ceiling for the dead one, which rests
        // at its radius of 0.2 and must stay under 0.3.
        Assert.True(bounciness > 0f ? peak > atLeast : peak < atLeast, $"peak {peak}");
    }
}
