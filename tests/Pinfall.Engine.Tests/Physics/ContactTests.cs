/*
 * Tests when the engine sends collision and trigger calls, to which objects, and what the calls
 * carry. Each test builds a small scene with the fixture's helpers, attaches listeners that append
 * lines to one shared log, advances the host by simulated time or frames, and compares the log
 * with the expected calls. Log lines have the form label:call other@step; Calls picks one
 * receiver's lines, and StripStep removes the step where just the sequence matters. Many tests
 * clear the log once the scene has settled, so that later assertions see just the calls caused by
 * the change under test.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>A capsule character lying on the floor: its box and both round ends touch it.</summary>
    private (GameObject hero, GameObject floor) CapsuleOnFloor()
    {
        // The capsule is 0.5 high when horizontal, so from a centre at y 1 it drops 0.75 and rests
        // at about y 0.25. Frozen rotation keeps it level, which is what lets both ends and the
        // middle touch together. The 1.5 simulated seconds leave ample time to land and settle.
        GameObject floor = Ground(top: 0f);
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector2(0f, 1f);
        CapsuleCollider2D capsule = hero.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(1.6f, 0.5f);
        capsule.direction = CapsuleDirection2D.Horizontal;
        hero.AddComponent<Rigidbody2D>().freezeRotation = true;
        Listen(hero);
        Listen(floor);
        host.RunSeconds(1.5);
        return (hero, floor);
    }

    [Fact]
    public void A_capsule_enters_once_and_exits_once_though_several_of_its_parts_touch()
    {
        (GameObject hero, GameObject floor) = CapsuleOnFloor();
        Collider2D capsule = hero.GetComponent<CapsuleCollider2D>()!;
        Assert.Equal("CapsuleCollider2D", capsule.GetType().Name);
        // The record list holds one entry per partner, and Count is the number of touching part
        // pairs within it. Without this check the test could pass with a single part touching, and
        // would then prove nothing about merging several contacts into one Enter.
        Assert.True(capsule.records.Single().Count >= 2, "the scene should have several parts touching");

        Assert.Equal(new[] { "CollisionEnter Ground" }, Calls("Hero").Select(StripStep));
        Assert.Equal(new[] { "CollisionEnter Hero" }, Calls("Ground").Select(StripStep));
        Assert.True(capsule.IsTouching(floor.GetComponent<Collider2D>()!));

        // Lifting the capsule parts all its pieces from the floor at once, yet one Exit is
        // expected per side. The run stays at 0.1 seconds because a fall from y 3 covers only
        // about 0.05 in that time, so no second Enter can mix in.
        hero.transform.position = new Vector2(0f, 3f);
        host.RunSeconds(0.1);
        Assert.Equal(new[] { "CollisionEnter Ground", "CollisionExit Ground" }, Calls("Hero").Select(StripStep));
        Assert.Equal(new[] { "CollisionEnter Hero", "CollisionExit Hero" }, Calls("Ground").Select(StripStep));
    }

    [Fact]
    public void A_capsule_tipped_onto_one_end_keeps_touching_without_an_exit()
    {
        (GameObject hero, GameObject floor) = CapsuleOnFloor();
        log.Clear();
        // The centres of the round ends lie 0.55 from the middle, since (1.6 - 0.5) / 2 = 0.55. At
        // 20 degrees one rises and the other sinks by about 0.19, so the middle and the raised end
        // lose contact while the lower end keeps it.
        hero.transform.rotation = 20f; // rotation is frozen: it stays tipped, resting on one round end
        host.RunSeconds(1);

        Assert.Empty(log);
        Assert.True(hero.GetComponent<Collider2D>()!.IsTouching(floor.GetComponent<Collider2D>()!));
        // The count has gone from at least 2 down to 1 while the log stayed empty: an Exit is owed
        // when the last touching part leaves, not when one of several does.
        Assert.Equal(1, hero.GetComponent<Collider2D>()!.records.Single().Count);
    }

    [Fact]
    public void A_collision_tells_each_side_the_other_and_where_they_touch()
    {
        GameObject floor = Ground(top: 0f);
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 1f), 0.25f);
        ContactLog ballLog = Listen(ball.gameObject);
        ContactLog floorLog = Listen(floor);
        host.RunSeconds(1);

        // Seen from the receiver, lastCollider is the partner's collider and lastOtherCollider is
        // the receiver's own. Swapping the two would break handlers that look up what they hit.
        Assert.Equal("Ground", ballLog.lastCollider);
        Assert.Equal("Ball", ballLog.lastOtherCollider);
        Assert.Equal("Ground", ballLog.lastGameObject);
        Assert.Null(ballLog.lastRigidbody); // the floor's own static body counts as none
        Assert.Equal(1, ballLog.lastContactCount);
        Assert.Equal(1f, ballLog.lastNormal.Y, 3); // from the floor towards the ball

        Assert.Equal("Ball", floorLog.lastGameObject);
        // The ball falls 0.75 before it lands, which gives it roughly 3.8 units per second
        // downwards. The relative velocity is the partner's motion as seen by the receiver, so the
        // resting floor appears to come upwards at the ball and the sign is positive. The floor's
        // listener gets the same speed with the opposite sign.
        Assert.True(ballLog.lastRelativeVelocity.Y > 2f, "the floor came at the ball from below");
        Assert.Equal(-ballLog.lastRelativeVelocity.Y, floorLog.lastRelativeVelocity.Y, 4);
        Assert.Equal("Ball", floorLog.lastRigidbody);
        Assert.Equal(-1f, floorLog.lastNormal.Y, 3);
    }

    [Fact]
    public void A_collision_reaches_the_listeners_on_the_collider_object_and_on_its_body_object_once_each()
    {
        GameObject floor = Ground(top: 0f);
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector2(0f, 1f);
        hero.AddComponent<Rigidbody2D>();
        // The collider sits on the child while the body sits on the parent, so the receivers of
        // one contact are spread over two objects. That makes it possible to tell delivery to the
        // collider's object from delivery to the body's object.
        GameObject feet = hero.CreateChild("Feet");
        feet.AddComponent<CircleCollider2D>().radius = 0.25f;
        Listen(hero, "HeroA");
        Listen(hero, "HeroB");
        Listen(feet, "Feet");
        // The disabled listener has a label of its own, so a call that reached it would appear as
        // an extra "Off:" line in the comparison below.
        Listen(feet, "Off").enabled = false;
        Listen(floor);
        host.RunSeconds(1);

        // The sort moves the Feet line to the end, because false orders before true, and it is
        // stable. The test therefore fixes the order of HeroA and HeroB, which share an object,
        // but leaves open whether the child or the body's object is called first.
        Assert.Equal(new[] { "HeroA:CollisionEnter Ground", "HeroB:CollisionEnter Ground", "Feet:CollisionEnter Ground" },
            log.Where(l => !l.StartsWith("Ground")).Select(StripStep).OrderBy(l => l.StartsWith("Feet")));
        // The partner is named after the object that holds the collider, Feet, and not after Hero,
        // which holds the body.
        Assert.Equal(new[] { "CollisionEnter Feet" }, Calls("Ground").Select(StripStep));
    }

    public enum Removal { DisableCollider, HideObject, DestroyObject, StopSimulating }

    /// <summary>
    /// The flag says whether the ball's own listener still hears the Exit. Disabling the collider
    /// or the simulation leaves that listener active, so it does; hiding or destroying the object
    /// takes the listener away along with the collider, so just the floor is told.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.HideObject, false)]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.StopSimulating, true)]
    public void Taking_a_collider_away_sends_the_exits_it_owes_at_once(Removal removal, bool selfHearsIt)
    {
        GameObject floor = Ground(top: 0f);
        // With radius 0.25 and its centre at y 0.25 the ball starts out touching the floor, so the
        // contact exists and is settled by the time the log is cleared.
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 0.25f), 0.25f);
        // Fetched before the removal so that the check below can compare identity: the Exit must
        // carry this very collider, even when its object has been destroyed.
        Collider2D ballCollider = ball.GetComponent<Collider2D>()!;
        Listen(ball.gameObject);
        ContactLog floorLog = Listen(floor);
        host.RunSeconds(0.5);
        log.Clear();

        switch (removal)
        {
            case Removal.DisableCollider: ball.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case Removal.HideObject: ball.gameObject.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.DestroyImmediate(ball.gameObject); break;
            case Removal.StopSimulating: ball.simulated = false; break;
        }

        // No step has run since: the Exit came with the removal itself, naming the collider that went.
        Assert.Equal(new[] { "CollisionExit Ball" }, Calls("Ground").Select(StripStep));
        Assert.Same(ballCollider, floorLog.lastColliderObject);
        Assert.Equal(selfHearsIt ? new[] { "CollisionExit Ground" } : Array.Empty<string>(), Calls("Ball").Select(StripStep));

        // Running on shows that the Exit is not sent a second time by a later step and that no new
        // Enter follows. The point query then looks where the ball rested, on all layers but the
        // floor's, to show that no collider was left behind there.
        log.Clear();
        host.RunSeconds(0.5);
        Assert.Empty(log);
        Assert.Null(Physics.OverlapPoint(new Vector2(0f, 0.25f), ~(1 << Layer("Ground"))));
    }

    [Fact]
    public void A_destroy_at_the_end_of_the_frame_sends_the_partner_its_exit_that_frame()
    {
        GameObject floor = Ground(top: 0f);
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 0.25f), 0.25f);
        Collider2D ballCollider = ball.GetComponent<Collider2D>()!;
        ContactLog floorLog = Listen(floor);
        host.RunSeconds(0.5);
        log.Clear();

        EngineObject.Destroy(ball.gameObject);
        // Unlike DestroyImmediate, Destroy waits for the end of the frame, so one whole frame has
        // to run before the Exit can be expected.
        host.RunFrame();
        Assert.Equal(new[] { "CollisionExit Ball" }, Calls("Ground").Select(StripStep));
        Assert.Same(ballCollider, floorLog.lastColliderObject);
        Assert.True(ballCollider.IsDestroyed);
    }

    [Fact]
    public void Closing_a_world_after_another_one_of_the_thread_closed_still_sends_its_exits_in_that_world()
    {
        Ground(top: 0f);
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 0.25f), 0.25f);
        // The floor goes first, so the ball, still alive, hears its exit.
        Listen(ball.gameObject);
        host.RunSeconds(0.5);
        log.Clear();

        // A second game on the same thread comes and goes, as the level checker's tries do.
        new GameHost().Dispose();
        // Closing the host here means that the fixture closes it again after the test, so
        // GameHost.Dispose has to accept a second call.
        host.Dispose();

        // The exit's handler stamps the call with this world's time, which it reads as the current world.
        Assert.Equal(new[] { "CollisionExit Ground" }, Calls("Ball").Select(StripStep));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handler_may_destroy_the_other_object_during_its_enter(bool immediately)
    {
        GameObject floor = Ground(top: 0f);
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector2(0f, 0.5f);
        // The box is 1 high with its centre at y 0.5, so it stands on the floor from the start
        // with its top at y 1. The coin, released above it, lands on that top and sets off the
        // handler.
        hero.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 1f);
        hero.AddComponent<Rigidbody2D>().freezeRotation = true;
        ContactLog heroLog = Listen(hero);
        Rigidbody2D coin = Ball("Coin", new Vector2(0f, 2.5f), 0.2f);
        GameObject coinObject = coin.gameObject;
        Listen(coinObject);
        heroLog.onCollisionEnter = c =>
        {
            // The Enter with the floor comes through this same handler, and without the check it
            // would destroy the floor as well.
            if (c.gameObject.name != "Coin") return;
            if (immediately) EngineObject.DestroyImmediate(c.gameObject);
            else EngineObject.Destroy(c.gameObject);
        };

        host.RunSeconds(2);

        Assert.True(coinObject.IsDestroyed);
        // The coin's own listener hears neither Enter nor Exit, also when the destruction is
        // deferred to the end of the frame. The hero, in contrast, gets a matching Exit for the
        // Enter it was handling.
        Assert.Empty(Calls("Coin"));
        Assert.Equal(new[] { "CollisionEnter Ground", "CollisionEnter Coin", "CollisionExit Coin" },
            Calls("Hero").Select(StripStep));
        // The floor fills y -1 to 0, so a query at y -0.2 must still find it: destroying a partner
        // in the middle of a call has to leave the other colliders in place.
        Assert.Same(floor, Physics.OverlapPoint(new Vector2(0f, -0.2f))?.gameObject);
    }

    [Fact]
    public void A_trigger_reports_enter_then_a_stay_every_step_of_the_overlap_then_exit()
    {
        // The zone fills y -0.5 to 0.5 and the ball has radius 0.2, so they overlap while the
        // ball's centre passes from y 0.7 to y -0.7.
        GameObject zone = StaticBox("Zone", new Vector2(0f, 0f), new Vector2(2f, 1f));
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        Listen(zone);
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 2f), 0.2f);
        Listen(ball.gameObject);

        host.RunSeconds(2);

        foreach (string side in new[] { "Zone", "Ball" })
        {
            List<string> calls = Calls(side);
            string other = side == "Zone" ? "Ball" : "Zone";
            Assert.StartsWith($"TriggerEnter {other}@", calls[0]);
            Assert.StartsWith($"TriggerExit {other}@", calls[^1]);
            long enter = StepOf(calls[0]), exit = StepOf(calls[^1]);
            List<string> stays = calls.Skip(1).SkipLast(1).ToList();
            Assert.All(stays, s => Assert.StartsWith($"TriggerStay {other}@", s));
            // Stays fill the steps strictly between Enter and Exit, without gaps or repeats. With
            // an Enter at step 10 and an Exit at step 16, 16 - 10 - 1 = 5 stays are expected, at
            // steps 11 to 15.
            Assert.Equal(Enumerable.Range(1, (int)(exit - enter - 1)).Select(i => enter + i), stays.Select(StepOf));
            Assert.True(stays.Count >= 5, "the ball should take several steps to cross the zone");
        }
        // A trigger never pushes: the ball fell straight through.
        Assert.True(ball.transform.position.Y < -1f);
    }

    [Fact]
    public void A_trigger_on_a_kinematic_pin_sees_another_kinematic_pin_and_a_static_zone_sees_it_too()
    {
        Rigidbody2D pin = Box("Pin", new Vector2(0f, 0f), new Vector2(0.2f, 2f), RigidbodyType2D.Kinematic);
        // The sensor is a child's collider while the listener sits on the pin's body object, so
        // the pin hears of it through its body.
        var sensor = pin.gameObject.CreateChild("Sensor");
        BoxCollider2D sensorBox = sensor.AddComponent<BoxCollider2D>();
        sensorBox.size = new Vector2(0.6f, 0.6f);
        sensorBox.isTrigger = true;
        Listen(pin.gameObject, "Pin");
        Rigidbody2D bar = Box("Bar", new Vector2(3f, 0f), new Vector2(1f, 0.2f), RigidbodyType2D.Kinematic);
        Listen(bar.gameObject);
        GameObject zone = StaticBox("Zone", new Vector2(-3f, 0f), new Vector2(1f, 1f));
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        Listen(zone);
        host.RunSeconds(0.2);
        Assert.Empty(log);

        // The bar now spans x 0 to 1 and overlaps both the sensor and the pin's own solid box.
        // Just the trigger call is expected: two kinematic bodies whose solid boxes overlap send
        // each other no collision calls.
        bar.transform.position = new Vector2(0.5f, 0f);
        host.RunSeconds(0.2);
        Assert.Equal(new[] { "TriggerEnter Bar" }, Calls("Pin").Where(c => !c.StartsWith("TriggerStay")).Select(StripStep));
        Assert.Equal(new[] { "TriggerEnter Sensor" }, Calls("Bar").Where(c => !c.StartsWith("TriggerStay")).Select(StripStep));

        // The bar lands inside the static zone, far from the pin. This one move must therefore
        // yield an Exit from the sensor and an Enter in the zone.
        bar.transform.position = new Vector2(-3f, 0.2f);
        host.RunSeconds(0.2);
        Assert.Contains("TriggerExit Bar", Calls("Pin").Select(StripStep));
        Assert.Equal(new[] { "TriggerEnter Bar" }, Calls("Zone").Where(c => !c.StartsWith("TriggerStay")).Select(StripStep));
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void A_trigger_moved_by_code_meets_what_stands_where_it_went(RigidbodyType2D type)
    {
        // A sliding pin head: its own body is moved step by step toward a resting bar.
        Rigidbody2D head = Box("Head", new Vector2(-3f, 0f), new Vector2(0.3f, 0.3f), type);
        head.GetComponent<BoxCollider2D>()!.isTrigger = true;
        Listen(head.gameObject, "Head");
        Box("Bar", new Vector2(0f, 0f), new Vector2(0.2f, 2f), RigidbodyType2D.Kinematic);
        host.RunSeconds(0.1);
        // The head's half width of 0.15 and the bar's of 0.1 make them meet once the head's centre
        // passes x -0.25. From -3 in moves of 0.2, the 14th move brings it to -0.2. The loop ends
        // at the first Enter or after 20 moves, and the range below leaves room for the call to
        // come one move later, at x 0.
        for (int i = 0; i < 20 && !Calls("Head").Any(c => c.Contains("TriggerEnter")); i++)
        {
            head.transform.position += new Vector2(0.2f, 0f);
            host.RunFrame();
        }
        Assert.Contains("TriggerEnter Bar", Calls("Head").Select(StripStep));
        Assert.InRange(head.transform.position.X, -0.4f, 0.1f);
    }

    /// <summary>
    /// The last two rows are the counterparts of the first two: Monster still lands on Player and
    /// MonsterDie still lands on Ground, so each layer that passes through in one row is also seen
    /// to collide in another.
    /// </summary>
    [Theory]
    [InlineData("MonsterDie", "Player", true)]
    [InlineData("MonsterDie", "Monster", true)]
    [InlineData("Monster", "Player", false)]
    [InlineData("MonsterDie", "Ground", false)]
    public void The_layer_matrix_lets_ignored_pairs_pass_through(string falling, string below, bool passes)
    {
        GameObject platform = StaticBox("Platform", new Vector2(0f, -0.5f), new Vector2(4f, 1f));
        platform.layer = Layer(below);
        Rigidbody2D body = Ball("Body", new Vector2(0f, 1f), 0.25f);
        body.gameObject.layer = Layer(falling);
        Listen(body.gameObject);

        host.RunSeconds(1.5);

        Assert.Equal(passes, body.transform.position.Y < -1f);
        // Passing through has to be silent too: an ignored pair gives no calls, while a pair that
        // collides logs at least the Enter.
        Assert.Equal(passes, log.Count == 0);
    }

    [Fact]
    public void Changing_a_layer_at_run_time_starts_colliding_from_the_next_step()
    {
        GameObject platform = StaticBox("Platform", new Vector2(0f, -0.5f), new Vector2(4f, 1f));
        platform.layer = Layer("Player");
        Rigidbody2D body = Ball("Body", new Vector2(0f, 3f), 0.25f);
        body.gameObject.layer = Layer("MonsterDie");
        // The layer changes in mid-fall, while the ball is still clear of the platform's top at y
        // 0. A change made after it had sunk in would test how overlap is resolved instead.
        Assert.True(host.RunUntil(() => body.transform.position.Y < 1.5f, 2));

        body.gameObject.layer = Layer("Monster");
        host.RunSeconds(2);
        // A ball of radius 0.25 resting on a top at y 0 has its centre at about 0.25; had the old
        // layer still applied, it would be far below by now.
        Assert.InRange(body.transform.position.Y, 0.24f, 0.27f);
    }

    [Fact]
    public void Ignoring_one_collider_pair_lets_just_that_pair_through()
    {
        GameObject floor = Ground(top: 0f);
        Rigidbody2D ghost = Ball("Ghost", new Vector2(-1f, 1f), 0.25f);
        // The rock is the control: it is dropped on the same floor from the same height, so its
        // landing shows that the floor was not switched off for everyone.
        Rigidbody2D rock = Ball("Rock", new Vector2(1f, 1f), 0.25f);
        Physics.IgnoreCollision(ghost.GetComponent<Collider2D>()!, floor.GetComponent<Collider2D>()!);
        host.RunSeconds(1.5);
        Assert.True(ghost.transform.position.Y < -1f);
        Assert.InRange(rock.transform.position.Y, 0.24f, 0.27f);
    }

    public enum Rebuild { Resize, Rescale, AddRigidbodyLater }

    [Theory]
    [InlineData(Rebuild.Resize)]
    [InlineData(Rebuild.Rescale)]
    [InlineData(Rebuild.AddRigidbodyLater)]
    public void Rebuilding_a_collider_that_still_touches_sends_no_calls(Rebuild rebuild)
    {
        GameObject floor = Ground(top: 0f);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector2(0f, 0.5f);
        BoxCollider2D box = crate.AddComponent<BoxCollider2D>();
        Rigidbody2D body = crate.AddComponent<Rigidbody2D>();
        Listen(crate);
        Listen(floor);
        host.RunSeconds(1);
        log.Clear();

        switch (rebuild)
        {
            // Both this change and the rescale widen the crate and keep its height of 1, so its
            // underside stays on the floor and the contact has no reason to end.
            case Rebuild.Resize: box.size = new Vector2(1.2f, 1f); break;
            case Rebuild.Rescale: crate.transform.localScale = new Vector2(1.5f, 1f); break;
            case Rebuild.AddRigidbodyLater:
                // The floor gets a static body component of its own: its collider moves over to it.
                floor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
                break;
        }
        host.RunSeconds(1);

        Assert.Empty(log);
        Assert.True(box.IsTouching(floor.GetComponent<Collider2D>()!));
        Assert.NotNull(body);
    }

    [Fact]
    public void Releasing_a_held_shelf_keeps_the_chest_on_it_without_calls_until_they_part()
    {
        // The shelf's top is at y 2.1 and the chest's half height is 0.25, so at y 2.35 the chest
        // starts out resting on it.
        Rigidbody2D shelf = Box("Shelf", new Vector2(0f, 2f), new Vector2(2f, 0.2f), RigidbodyType2D.Kinematic);
        Rigidbody2D chest = Box("Chest", new Vector2(0f, 2.35f), new Vector2(0.5f, 0.5f));
        Listen(chest.gameObject);
        host.RunSeconds(1);
        Assert.Equal(new[] { "CollisionEnter Shelf" }, Calls("Chest").Select(StripStep));

        // Once released, both bodies fall from rest at the same rate and stay together. Changing
        // the body type must not end the contact and begin it again, which would show up as an
        // extra Exit and Enter.
        shelf.isKinematic = false;
        host.RunSeconds(0.3);
        Assert.Equal(new[] { "CollisionEnter Shelf" }, Calls("Chest").Select(StripStep));
        Assert.True(chest.transform.position.Y < 2f);
    }

    [Fact]
    public void A_rebuilt_trigger_that_no_longer_overlaps_exits_after_the_next_step()
    {
        GameObject zone = StaticBox("Zone", Vector2.Zero, new Vector2(2f, 2f));
        BoxCollider2D box = zone.GetComponent<BoxCollider2D>()!;
        box.isTrigger = true;
        Rigidbody2D gem = Ball("Gem", new Vector2(0.8f, 0f), 0.1f, RigidbodyType2D.Kinematic);
        Listen(zone);
        host.RunSeconds(0.2);
        Assert.Equal("TriggerEnter Gem", StripStep(Calls("Zone")[0]));
        log.Clear();

        // The zone's edge moves in from x 1 to 0.5, while the gem reaches no further left than
        // 0.7. The log is still empty straight after the resize, because a rebuilt collider
        // settles its contacts in the next step, whereas one that is taken away sends its Exits at
        // once.
        box.size = new Vector2(1f, 1f);
        Assert.Empty(log);
        RunSteps(1);
        Assert.Equal(new[] { "TriggerExit Gem" }, Calls("Zone").Select(StripStep));
        Assert.NotNull(gem);
    }

    /// <summary>
    /// Turns "CollisionEnter Ground@42" into "CollisionEnter Ground". Cutting at the last @ keeps
    /// one that is part of an object's name; a line without any @ throws.
    /// </summary>
    private static string StripStep(string call) => call[..call.LastIndexOf('@')];

    private static long StepOf(string call) => long.Parse(call[(call.LastIndexOf('@') + 1)..]);
}
