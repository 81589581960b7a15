/*
 * Plays the water level twice in one GameRun and checks that a replay sets the count of meetings
 * back to zero, so that the first rock after it comes 0.05 s after its meeting.
 */
using Pinfall.Engine.Scene;
using Pinfall.Game.Fluids;
using static Pinfall.Game.Tests.Levels.LevelPlayTests;

namespace Pinfall.Game.Tests.Fluids;

/// <summary>The count of lava and water meetings over a replay of the water level.</summary>
public sealed class MeetingResetTests
{
    [Fact]
    public void After_a_replay_the_first_meeting_of_the_level_waits_0_05_s_again()
    {
        var run = new GameRun(startLevel: NumberOf("Level_019"));
        using (run)
        {
            run.FinishLoading();
            run.Host.RunSeconds(1.0);
            // Held across the replay, so the count checked afterwards belongs to the same object
            // that counted the flood.
            LavaWaterMeeting meeting = LavaWaterMeeting.instance!;
            run.Host.Tap(run.Controller.Level!.transform.Find("Dam/LockDrag")!.position);
            // With ten or more meetings counted, a count carried over the replay would show as a
            // much longer first wait.
            Assert.True(run.Host.RunUntil(() => meeting.index >= 10, 5), "the flood met the lava fewer than ten times");

            run.Click("UI/PanelLevel/Replay");
            Assert.Equal(0, meeting.index);
            // The level is asked for again from the controller, since the replay puts a new one in
            // place.
            Assert.True(run.Host.RunUntil(() => run.Controller.Level is { } level && level.transform.Find("Dam") != null, 2), "the level did not come back");
            run.Host.RunSeconds(1.0);
            Transform level = run.Controller.Level!.transform;
            Assert.Empty(level.GetComponentsInChildren<Rock>());
            run.Host.Tap(level.Find("Dam/LockDrag")!.position);

            Assert.True(run.Host.RunUntil(() => meeting.index > 0, 5), "the water never reached the lava");
            double met = run.Host.Time;
            Assert.True(run.Host.RunUntil(() => level.GetComponentsInChildren<Rock>().Count > 0, 1), "no rock came");
            Assert.Equal(0.05, run.Host.Time - met, 1e-4);
        }
    }
}
