/*
 * Checks that a paused world freezes its clock and game code yet is still drawn, and that a quit
 * request can be read by the host. A Busy behaviour counts its own callbacks; the test snapshots
 * those counters with the clock and a tweened position, pauses through a disposable hold, and
 * compares after 120 frames. Disposing the hold resumes the same scene, so the order of snapshot,
 * pause, change, compare and resume matters.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Input;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tweening;

namespace Pinfall.Engine.Tests.Scene;

/// <summary>A paused world: nothing of the game runs, the scene is still described for drawing, and it goes on where it stood; the game can ask its host to quit.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Busy : Behaviour
    {
        public int updates;
        public int fixedSteps;
        public int delayedCalls;
        public int keys;

        /// <summary>
        /// The first call is due after 0.1 s and the next ones 0.1 s apart, so the 0.5 s run before
        /// the pause leaves time for several.
        /// </summary>
        protected internal override void Start() => InvokeRepeating(Tick, 0.1f, 0.1f);

        protected internal override void Update()
        {
            updates++;
            if (Pinfall.Engine.Input.Input.GetKeyDown(Key.Escape)) keys++;
        }

        protected internal override void FixedUpdate() => fixedSteps++;

        private void Tick() => delayedCalls++;
    }

    [Fact]
    public void While_paused_time_updates_steps_delayed_calls_tweens_and_keys_stand_still_and_drawing_goes_on()
    {
        var go = new GameObject("busy");
        Busy busy = go.AddComponent<Busy>();
        ShapeRenderer picture = go.AddComponent<ShapeRenderer>();
        picture.shape = ShapeKind.Rectangle;
        picture.size = Vector2.One;
        host.RunSeconds(0.5);
        // The tween takes 1 s and gets a single frame before the snapshot, so it is still under
        // way when the pause begins and has distance left to cover afterwards.
        go.transform.TweenLocalMove(new Vector2(10, 0), 1f);
        host.RunFrame();
        (double time, int updates, int steps, int calls, float x) before = (host.Time, busy.updates, busy.fixedSteps, busy.delayedCalls, go.transform.localPosition.X);
        RenderSystem render = host.World.GetSystem<RenderSystem>()!;

        IDisposable hold = host.World.Pause();
        Assert.True(host.World.IsPaused);
        host.World.Input.PressKey(Key.Escape);
        go.transform.localScale = new Vector2(2);
        host.RunFrames(120);
        Assert.Equal(before, (host.Time, busy.updates, busy.fixedSteps, busy.delayedCalls, go.transform.localPosition.X));
        // Drawing still follows the scene: a change made while paused is what the host draws.
        DrawItem drawn = render.Current.WorldItems.ToArray().Single(item => ReferenceEquals(item.Source, picture));
        Assert.Equal(2f, drawn.Transform.M11, 3);

        hold.Dispose();
        host.RunSeconds(0.5);
        // The Escape press made during the pause is dropped, not delivered late on the first frame
        // after it.
        Assert.Equal(0, busy.keys);
        Assert.True(busy.updates > before.updates && busy.fixedSteps > before.steps && busy.delayedCalls > before.calls);
        Assert.True(go.transform.localPosition.X > before.x);
        // The clock gains just the 0.5 s run since the hold was disposed; the 120 paused frames
        // add nothing.
        Assert.Equal(before.time + 0.5, host.Time, 6);
    }

    [Fact]
    public void A_quit_asked_by_the_game_is_there_for_the_host_to_read()
    {
        Assert.False(host.World.QuitRequested);
        host.World.RequestQuit();
        Assert.True(host.World.QuitRequested);
    }
}
