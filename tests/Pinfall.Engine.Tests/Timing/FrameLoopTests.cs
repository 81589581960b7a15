/*
 * Pins down how one world frame is put together: how many fixed steps it runs, in what order its
 * phases come, and when work posted from another thread is carried out. Small behaviours record
 * what the engine calls on them; the tests advance frames and then read the record. xUnit builds a
 * new instance for each test, so each gets its own host, disposed afterwards.
 */
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Tests.Timing;

public sealed class FrameLoopTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public readonly List<(long Frame, float Delta, float Time)> steps = new();
        protected internal override void FixedUpdate() => steps.Add((Time.frameCount, Time.deltaTime, Time.time));
    }

    [Fact]
    public void Physics_steps_of_a_fiftieth_run_on_an_accumulator_under_sixtieth_frames()
    {
        var counter = new GameObject().AddComponent<StepCounter>();
        host.RunFrames(60);
        // One second of frames holds fifty steps, never two in one frame at this rate.
        Assert.Equal(50, counter.steps.Count);
        Assert.All(counter.steps, s => Assert.Equal(0.02f, s.Delta));
        // A frame adds about 16.7 ms and a step uses up 20 ms, so two steps can never be due
        // together; as many distinct frames as steps proves it.
        Assert.Equal(counter.steps.Count, counter.steps.Select(s => s.Frame).Distinct().Count());
        Assert.Equal(1.0f, counter.steps[^1].Time, 4);
    }

    [Fact]
    public void A_long_frame_runs_at_most_five_steps_and_drops_the_rest()
    {
        var counter = new GameObject().AddComponent<StepCounter>();
        host.World.Step(0.5);
        Assert.Equal(GameWorld.MaxStepsPerFrame, counter.steps.Count);
        // Half a second holds 25 steps of 0.02 s. Had the excess been kept, this call would again
        // run several; exactly one more shows it was dropped.
        host.World.Step(0.02);
        Assert.Equal(GameWorld.MaxStepsPerFrame + 1, counter.steps.Count);
    }

    [Fact]
    public void Frame_phases_run_in_engine_order()
    {
        var log = new List<string>();
        var phases = new GameObject().AddComponent<PhaseProbe>();
        phases.log = log;
        host.RunFrame(); // Start
        log.Clear();
        host.RunFrame(); // 2/60: one step due
        Assert.Equal(new[] { "FixedUpdate", "Update", "invoke", "coroutine", "LateUpdate" }, log);
    }

    private sealed class PhaseProbe : Behaviour
    {
        public List<string> log = null!;
        protected internal override void Start()
        {
            // The interval is far below a frame, so the call is due on every frame the test looks
            // at.
            InvokeRepeating(() => log.Add("invoke"), 0f, 0.0001f);
            StartCoroutine(Routine());
        }

        private System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                log.Add("coroutine");
            }
        }

        protected internal override void FixedUpdate() => log.Add("FixedUpdate");
        protected internal override void Update() => log.Add("Update");
        protected internal override void LateUpdate() => log.Add("LateUpdate");
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        long ranInFrame = -1;
        var t = new Thread(() => host.World.Dispatcher.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = Time.frameCount;
        }));
        t.Start();
        t.Join();
        // Join has made sure the post took place, so the unchanged -1 shows that posting only
        // queues the work.
        Assert.Equal(-1, ranOn);
        host.RunFrame();
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(1, ranInFrame);
    }
}
