/*
 * Runs a tutorial level frame by frame and checks its pointing hand, its hint and their tie to the
 * level's pin. The constructor loads the level, notes the hand's two end points and runs one
 * frame, which puts the clock at the start of a stroke. The tests then advance the shared stage,
 * through RunTo for absolute times or by plain durations, and read scale, position and active
 * state. Disposing the test disposes the stage.
 */
using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Pins;

namespace Pinfall.Game.Tests.Pins;

/// <summary>The hand of a tutorial level and its hint, over a pin linked to it.</summary>
public sealed class HandTutorialTests : IDisposable
{
    private const float Near = 1e-3f;
    private readonly PinStage stage = new();
    private readonly HandTutorial tutorial;
    private readonly PinView pin;
    private readonly Vector2 from;
    private readonly Vector2 to;

    public HandTutorialTests()
    {
        GameObject level = stage.Load("Tests/Pins/TutorialPin");
        tutorial = level.transform.Find("Hand")!.gameObject.GetComponent<HandTutorial>()!;
        pin = new PinView(level.transform.Find("Pin1")!.gameObject);
        // Both end points are copied as values before the first frame, so later checks compare
        // against where the level placed them.
        from = tutorial.pos1!.transform.position;
        to = tutorial.pos2!.transform.position;
        stage.Host.RunFrame();
    }

    public void Dispose() => stage.Dispose();

    private Transform Hand => tutorial.hand!.transform;

    private GameObject Hint => tutorial.sugget!;

    [Fact]
    public void Every_two_seconds_the_hand_grows_at_the_start_glides_to_the_end_and_shrinks()
    {
        Assert.Same(tutorial, pin.Check.tutorial);
        double start = stage.Host.Time;
        for (int cycle = 0; cycle < 3; cycle++)
        {
            // Counted from the common start (cycle 2 begins at start + 4.0), so rounding to whole
            // frames does not add up over the cycles.
            double at = start + cycle * 2.0;
            // At the start of each stroke the hand sits on the start point, too small to see.
            RunTo(at);
            Assert.True(Hand.localScale.X < 0.02f, $"cycle {cycle}: scale {Hand.localScale} at its start");
            Assert.True(Vector2.Distance(from, Hand.position) < Near);
            RunTo(at + 0.25);
            Assert.InRange(Hand.localScale.X, 0.05f, 0.195f);
            RunTo(at + 0.5);
            Assert.Equal(0.2f, Hand.localScale.X, 3);
            Assert.True(Vector2.Distance(from, Hand.position) < 0.05f);
            RunTo(at + 1.0);
            // The share of the way covered: 0 at the start point, 1 at the end. The wide range
            // accepts an eased glide as well as an even one.
            float along = Vector2.Distance(from, Hand.position) / Vector2.Distance(from, to);
            Assert.InRange(along, 0.3f, 0.95f);
            RunTo(at + 1.5);
            Assert.True(Vector2.Distance(to, Hand.position) < 0.05f);
            RunTo(at + 1.9);
            Assert.True(Hand.localScale.X < 0.05f && Vector2.Distance(to, Hand.position) < Near);
        }
        Assert.True(tutorial.hand!.activeSelf);
    }

    [Fact]
    public void The_hint_hides_while_a_popup_is_open_and_the_hand_keeps_going()
    {
        Assert.True(Hint.activeSelf);

        stage.Controller.isPopup = true;
        stage.Host.RunFrame();
        Assert.False(Hint.activeSelf);
        stage.Host.RunSeconds(1.0);
        Assert.False(Hint.activeSelf);
        Assert.True(tutorial.hand!.activeSelf);
        Assert.True(Vector2.Distance(from, Hand.position) > 0.1f, "the hand should have moved on");

        stage.Controller.isPopup = false;
        stage.Host.RunFrame();
        Assert.True(Hint.activeSelf);
    }

    [Fact]
    public void Once_the_linked_pin_has_slid_out_the_hand_is_gone_for_good_and_the_hint_stays()
    {
        stage.Host.Tap(pin.HandleWorld);
        stage.Host.RunSeconds(1.5);
        Assert.True(tutorial.hand!.activeSelf);

        stage.Host.RunSeconds(0.6);
        Assert.False(tutorial.hand.activeSelf);
        Assert.True(tutorial.isStopLoop);
        // Six seconds would hold three more two-second strokes, so a loop that started again would
        // have had time to show the hand.
        stage.Host.RunSeconds(6);
        Assert.False(tutorial.hand.activeSelf);
        Assert.True(Hint.activeSelf);
    }

    /// <summary>
    /// Turns an absolute time into a duration, so successive calls need times that do not go
    /// backwards.
    /// </summary>
    private void RunTo(double time) => stage.Host.RunSeconds(time - stage.Host.Time);
}
