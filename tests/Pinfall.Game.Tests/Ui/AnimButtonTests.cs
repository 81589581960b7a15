/*
 * Checks how a menu button turns its two flags and its presses into animator triggers, first on a
 * lone button built in code and then on the buttons of the main scene. For the lone button, Make
 * has to run first, since the helpers read the button and animator it stores. After that a test
 * shows, hides, presses or releases the button, runs frames and reads the state name and scale. A
 * trigger is taken up only when a frame runs, so a check made before the next frame sees what the
 * button has asked for, and one made after it sees the state reached.
 */
using System.Numerics;
using Pinfall.Engine.Animation;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Input;
using Pinfall.Engine.Scene;
using Pinfall.Game.Platform;
using Pinfall.Game.Ui;

namespace Pinfall.Game.Tests.Ui;

/// <summary>A menu button's animator driven by its life and by presses, over each of the game's button controllers.</summary>
public sealed class AnimButtonTests : IDisposable
{
    private readonly GameHost host = new(new WorldOptions { Content = GameContent.Library() });
    private GameObject button = null!;
    private Animator animator = null!;

    public void Dispose() => host.Dispose();

    private AnimButton Anim => button.GetComponent<AnimButton>()!;

    /// <summary>
    /// The flags are set inside the template's callback, so they belong to the button by the time
    /// Load returns it. The animator gets its controller before the button component is added.
    /// </summary>
    private void Make(string controller, bool loop, bool appear)
    {
        AnimatorController states = host.World.Content.Load<AnimatorController>(controller);
        button = host.Load(Template.FromCode("Tests/AnimatedButton", go =>
        {
            go.AddComponent<Animator>().controller = states;
            AnimButton anim = go.AddComponent<AnimButton>();
            anim.isloopButton = loop;
            anim.isappear = appear;
        }));
        animator = button.GetComponent<Animator>()!;
    }

    /// <summary>
    /// Calls the press handler directly, so the lone button needs no canvas, screen position or hit
    /// test. The main scene test goes through the pointer instead.
    /// </summary>
    private void Press() => ((IPointerDownHandler)Anim).OnPointerDown(new PointerEventData(Vector2.Zero, Vector2.Zero, button));

    private void Release() => ((IPointerUpHandler)Anim).OnPointerUp(new PointerEventData(Vector2.Zero, Vector2.Zero, button));

    private string State => animator.GetCurrentStateName();

    private float Scale => button.transform.localScale.X;

    /// <summary>
    /// The tests that use this list expect the same state and trigger names from all three
    /// controllers; a controller added here has to offer them too.
    /// </summary>
    public static TheoryData<string> Controllers => new() { "Animators/Button", "Animators/ButtonLoop", "Animators/ButtonToggle" };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void A_plain_button_only_squashes_on_press_and_springs_back_to_rest_on_release(string controller)
    {
        Make(controller, loop: false, appear: false);
        host.RunFrame();
        Assert.Equal("idle", State);
        // GetBool on a trigger tells whether it is still waiting to be used. A button with both
        // flags off must have asked for neither.
        Assert.False(animator.GetBool("loop") || animator.GetBool("appear"));

        Press();
        host.RunSeconds(0.1);
        Assert.Equal("click", State);
        Assert.True(Scale < 0.97f, $"a pressed button should look pressed, scale {Scale}");
        Release();
        host.RunFrame();
        Assert.Equal("release", State);
        // A plain button must choose release over releaseloop, as the latter would lead it into
        // the pulse instead of back to rest.
        Assert.False(animator.GetBool("releaseloop"));
        host.RunSeconds(0.3);
        Assert.Equal("idle", State);
        Assert.Equal(1f, Scale, 3);
    }

    [Theory]
    [MemberData(nameof(Controllers))]
    public void A_looping_button_goes_back_to_its_loop_through_releaseloop_and_a_press_clears_a_pending_loop(string controller)
    {
        Make(controller, loop: true, appear: false);
        host.RunFrame();
        Assert.Equal("loop", State);

        // The button is already looping, so this extra trigger stays waiting. The press has to
        // clear it, or it would still be there to pull the animator out of the click state.
        animator.SetTrigger("loop");
        Press();
        Assert.False(animator.GetBool("loop"));
        host.RunSeconds(0.1);
        Assert.Equal("click", State);
        Release();
        host.RunFrame();
        // With the loop flag set, the release goes through a state of its own that ends in the
        // pulse, not in idle.
        Assert.Equal("releaseloop", State);
        host.RunSeconds(0.3);
        Assert.Equal("loop", State);
    }

    [Fact]
    public void A_looping_button_that_appears_pops_in_first_each_time_it_is_shown_then_pulses()
    {
        Make("Animators/ButtonLoop", loop: true, appear: true);
        host.RunFrame();
        Assert.Equal("appear", State);
        host.RunSeconds(0.5);
        Assert.Equal("loop", State);
        // A normalized time below 1 means the pulse is still in its first round, so it began only
        // after the pop-in.
        Assert.True(animator.GetCurrentNormalizedTime() < 1);

        button.SetActive(false);
        button.SetActive(true);
        // Checked before a frame runs: being shown again asks for the pop-in alone. A loop trigger
        // waiting beside it could cut the pop-in short.
        Assert.True(animator.GetBool("appear"));
        Assert.False(animator.GetBool("loop"));
        host.RunFrame();
        Assert.Equal("appear", State);
        host.RunSeconds(0.5);
        Assert.Equal("loop", State);
    }

    [Fact]
    public void A_looping_button_shown_again_picks_its_pulse_up_again_at_once()
    {
        Make("Animators/ButtonLoop", loop: true, appear: false);
        host.RunSeconds(0.2);
        Assert.Equal("loop", State);
        // The animator starts over from rest when its object is shown; the button asks for its loop again.
        button.SetActive(false);
        button.SetActive(true);
        // Without the appear flag the loop is asked for as soon as the object is shown, so one
        // frame later the button pulses again.
        Assert.True(animator.GetBool("loop"));
        Assert.False(animator.GetBool("appear"));
        host.RunFrame();
        Assert.Equal("loop", State);
    }

    [Fact]
    public void A_plain_button_that_appears_pops_in_when_shown_and_settles_at_rest()
    {
        Make("Animators/Button", loop: false, appear: true);
        host.RunFrame();
        Assert.Equal("appear", State);
        host.RunSeconds(0.5);
        Assert.Equal("idle", State);
        Assert.Equal(1f, Scale, 3);
    }

    [Fact]
    public void Every_button_of_the_main_scene_is_animated_and_squashes_when_pressed()
    {
        using var run = GameRun.Returning((Pinfall.Game.Flow.GameConstants.GOLD, 5000));
        run.FinishLoading();
        // Inactive objects are included because many popups start hidden, and their buttons must
        // be animated as well.
        List<Engine.UI.Button> buttons = run.Scene.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true);
        // Without a lower limit, a search that found nothing would let the loop below pass without
        // checking a single button.
        Assert.True(buttons.Count >= 20, $"only {buttons.Count} buttons in the main scene");
        foreach (Engine.UI.Button b in buttons)
        {
            string name = b.gameObject.name;
            Assert.True(b.GetComponent<AnimButton>() is not null, $"button '{name}' has no AnimButton");
            AnimatorController? states = b.GetComponent<Animator>()?.controller;
            Assert.True(states is not null, $"button '{name}' has no animator");
            // The whole set is required of each controller, whichever flags its button uses,
            // because the button component picks the trigger by its flags and not by its
            // controller.
            foreach (string trigger in new[] { "click", "release", "releaseloop", "loop", "appear" })
                Assert.True(states.GetParameterType(trigger) == AnimatorParameterType.Trigger, $"'{states.Path}' lacks the trigger '{trigger}'");
            Assert.True(states.HasState("loop") && states.HasState("appear"), $"'{states.Path}' lacks a loop or appear state");
        }

        // On the home screen, a press squashes the button under the pointer and a release springs it back.
        run.Host.RunSeconds(1);
        GameObject skins = run.Find("UI/PanelStart/Skins");
        // The press is aimed at the middle of the button on the screen, so this part also covers
        // the way from pointer to button.
        Vector2 centre = skins.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().center;
        run.Host.PressScreen(centre);
        run.Host.RunSeconds(0.1);
        Assert.True(skins.transform.localScale.X < 0.95f, $"a pressed Skins button should look pressed, scale {skins.transform.localScale.X}");
        run.Host.ReleaseScreen(centre);
        run.Host.RunSeconds(0.3);
        // The range allows for a button at rest as well as one in its pulse, which peaks between
        // 1.04 and 1.07 in ButtonAnimatorTests.
        Assert.InRange(skins.transform.localScale.X, 0.98f, 1.1f);
    }
}
