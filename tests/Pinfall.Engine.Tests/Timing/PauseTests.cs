/*
 * Checks what stands still and what keeps going while a world is paused. Pausing hands back a
 * disposable hold, and game time moves again only after the last hold is disposed. The constructor
 * sets up a pin that takes presses, a falling rock and a tweened mover, then runs one frame before
 * it schedules a call and a tween, so their times count from 1/60 s. The tests note the state, act
 * under a hold and compare.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tests.Physics;
using Pinfall.Engine.Timing;
using Pinfall.Engine.Tweening;

namespace Pinfall.Engine.Tests.Timing;

/// <summary>A world paused as a phone pauses a game under a full-screen advertisement.</summary>
public sealed class PauseTests : PhysicsFixture
{
    private sealed class Counter : Behaviour
    {
        public int updates;
        public int lateUpdates;
        public int fixedUpdates;
        public List<string> log = null!;

        protected internal override void Update() => updates++;

        protected internal override void LateUpdate() => lateUpdates++;

        protected internal override void FixedUpdate() => fixedUpdates++;

        protected internal override void OnMouseDown() => log.Add("down");

        protected internal override void OnMouseDrag() => log.Add("drag");

        protected internal override void OnMouseUp() => log.Add("up");

        public void Ring() => log.Add($"ring@{Time.time:0.00}");
    }

    /// <summary>A card over the paused game: it keeps counting its own seconds.</summary>
    private sealed class Card : Behaviour
    {
        public double shownFor;
        public double gameTimeSeen;

        /// <summary>
        /// Opts this behaviour in to updates during a pause; Counter keeps the default, and its
        /// counts freeze.
        /// </summary>
        protected internal override bool RunsWhilePaused => true;

        protected internal override void Update()
        {
            // The sum has to use the unscaled delta, since game time does not advance under a
            // pause.
            shownFor += Time.unscaledDeltaTime;
            gameTimeSeen = Time.timeAsDouble;
        }
    }

    private readonly Counter counter;
    private readonly Rigidbody2D rock;
    private readonly GameObject mover;

    public PauseTests()
    {
        GameObject pin = StaticBox("Pin", new Vector2(0f, 1f), new Vector2(2f, 0.3f));
        counter = pin.AddComponent<Counter>();
        counter.log = log;
        var rockObject = new GameObject("Rock");
        rockObject.transform.position = new Vector2(5f, 5f);
        rockObject.AddComponent<CircleCollider2D>();
        rock = rockObject.AddComponent<Rigidbody2D>();
        mover = new GameObject("Mover");
        host.RunFrame();
        // Asked for at 1/60 s, so it is due at about 1.017 s of game time, which Ring prints as
        // 1.02.
        counter.Invoke(counter.Ring, 1f);
        mover.transform.TweenMove(new Vector2(10f, 0f), 2f);
    }

    [Fact]
    public void Under_a_pause_game_time_physics_updates_delayed_calls_and_tweens_stand_still_and_resume_where_they_were()
    {
        host.RunSeconds(0.5);
        (int updates, int lates, int fixeds) = (counter.updates, counter.lateUpdates, counter.fixedUpdates);
        double time = host.Time;
        Vector2 rockAt = rock.position;
        Vector2 moverAt = mover.transform.position;

        IDisposable hold = host.World.Pause();
        // Three seconds of frames, longer than both the call's delay and the tween's length, so
        // either would finish here if it ignored the pause.
        host.RunFrames(180);

        Assert.True(host.World.IsPaused);
        Assert.Equal(time, host.Time);
        Assert.Equal((updates, lates, fixeds), (counter.updates, counter.lateUpdates, counter.fixedUpdates));
        Assert.Equal(rockAt, rock.position);
        Assert.Equal(moverAt, mover.transform.position);
        Assert.Empty(log);

        hold.Dispose();
        // 0.5 s before the pause and 0.6 s after it make 1.1 s: past the call's 1 s, yet short of
        // the tween's 2 s.
        host.RunSeconds(0.6);

        Assert.False(host.World.IsPaused);
        Assert.Equal(["ring@1.02"], log);
        Assert.True(counter.updates > updates && counter.fixedUpdates > fixeds);
        Assert.True(rock.position.Y < rockAt.Y);
        Assert.True(mover.transform.position.X > moverAt.X);
    }

    [Fact]
    public void A_card_that_runs_while_paused_counts_real_seconds_over_a_still_game_time()
    {
        Card card = new GameObject("Card").AddComponent<Card>();
        host.RunFrame();
        double time = host.Time;
        double before = card.shownFor;

        using (host.World.Pause()) host.RunFrames(60);

        Assert.Equal(1.0, card.shownFor - before, 3);
        Assert.Equal(time, card.gameTimeSeen);
        // Real time matched game time until the pause, so the gap between them is the paused
        // second alone.
        Assert.Equal(1.0, host.World.Clock.RealTime - time, 3);
    }

    [Fact]
    public void Holds_add_up_and_the_game_runs_again_only_when_the_last_is_released_once()
    {
        IDisposable advert = host.World.Pause();
        IDisposable background = host.World.Pause();

        advert.Dispose();
        // Disposing the same hold twice must count once; a second release would free the
        // background hold as well.
        advert.Dispose();
        host.RunFrame();
        Assert.True(host.World.IsPaused);
        double time = host.Time;

        background.Dispose();
        host.RunFrame();
        Assert.False(host.World.IsPaused);
        Assert.True(host.Time > time);
    }

    [Fact]
    public void While_paused_the_world_takes_no_press_or_drag_but_a_held_press_still_gets_its_release()
    {
        host.Press(new Vector2(0.5f, 1f));
        IDisposable hold = host.World.Pause();
        host.DragTo(new Vector2(1f, 1f));
        host.Release(new Vector2(1f, 1f));
        // This press begins under the pause, so neither it nor its release reaches the pin, and
        // the log keeps a single pair.
        host.Press(new Vector2(0.5f, 1f));
        host.Release(new Vector2(0.5f, 1f));
        hold.Dispose();

        Assert.Equal(["down", "up"], log);
    }
}
