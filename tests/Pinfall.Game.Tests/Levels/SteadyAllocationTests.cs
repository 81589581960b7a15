using Pinfall.Engine.Fluids;
using Pinfall.Game.Characters;
using static Pinfall.Game.Tests.Levels.LevelPlayTests;

namespace Pinfall.Game.Tests.Levels;

/// <summary>
/// A level that has settled in allocates no managed memory from one frame to the next: the way tests,
/// the ground tests, the triggers, the tutorial hand, the pools and the draw list all reuse what they have.
/// Counted in bytes on the game's thread, so the result does not depend on the machine's speed.
/// </summary>
public sealed class SteadyAllocationTests
{
    [Theory]
    [InlineData("Level_001", 0)] // the tutorial hand going round, the hero waiting at the pin
    [InlineData("Level_019", 400)] // a tank of water over a pit of lava, the hero at his gate
    public void A_running_level_allocates_nothing_from_frame_to_frame_once_it_has_settled(string level, int particles)
    {
        using GameRun run = new(startLevel: NumberOf(level));
        run.FinishLoading();
        Assert.True(run.Host.RunUntil(() => run.Controller.Level != null, 2), $"{level} never appeared");
        // Long enough for the pools to settle, the hand to go round twice and every per-frame path to have run.
        run.Host.RunSeconds(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.RunFrames(180);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(run.Controller.Level!.GetComponentInChildren<Hero>()!.isLose);
        int inPlay = run.Controller.Level.GetComponentsInChildren<FluidSpawner>().Sum(s => s.liveCount);
        Assert.True(inPlay >= particles, $"{inPlay} particles in play");
    }
}
