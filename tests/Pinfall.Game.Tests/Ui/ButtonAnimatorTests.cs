/*
 * Drives the plain button controller by its triggers alone, without the button component, and
 * measures the scale its clips give. The constructor runs one frame, so each test starts with the
 * animator at rest in idle. A test then sets a trigger, runs a frame to let it take effect, and
 * samples the scale as time goes on.
 */
using Pinfall.Engine.Animation;

namespace Pinfall.Game.Tests.Ui;

/// <summary>The game's menu button controller, content/Animators/Button.json.</summary>
public sealed class ButtonAnimatorTests : IDisposable
{
    private readonly AnimatorStage stage = new("Animators/Button");
    private readonly Animator button;

    public ButtonAnimatorTests()
    {
        button = stage.Animator;
        stage.Host.RunFrame();
    }

    public void Dispose() => stage.Dispose();

    private float Scale => button.transform.localScale.X;

    [Fact]
    public void Appear_pops_in_past_full_size_and_settles_to_idle()
    {
        Assert.True(button.IsInState("idle"));
        button.SetTrigger("appear");
        stage.Host.RunFrame();
        Assert.True(button.IsInState("appear"));
        Assert.Equal(0f, Scale);

        var scales = new List<float>();
        int frames = 0;
        // The limit of 120 frames keeps a state that does not end from hanging the test. The frame
        // that entered the state is not counted, so 21 frames at 60 a second make up the 0.35 s.
        while (button.IsInState("appear") && frames < 120)
        {
            stage.Host.RunFrame();
            frames++;
            scales.Add(Scale);
        }
        Assert.Equal(21, frames); // 0.35 s
        Assert.True(button.IsInState("idle"));
        // The peak of 1.1 is the overshoot; the scale then has to come back to 1 by the end.
        Assert.Equal(1.1f, scales.Max(), 2);
        Assert.Equal(1f, Scale, 4);
    }

    [Fact]
    public void Loop_pulses_gently_and_keeps_its_name()
    {
        button.SetTrigger("loop");
        stage.Host.RunFrame();
        var scales = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            stage.Host.RunFrame();
            scales.Add(Scale);
            Assert.True(button.IsInState("loop"));
        }
        Assert.InRange(scales.Max(), 1.04f, 1.07f);
        Assert.InRange(scales.Min(), 0.99f, 1.01f);
        // Normalized time keeps growing past 1 as a clip repeats, so this shows that the 150
        // frames held more than one pulse.
        Assert.True(button.GetCurrentNormalizedTime() > 1, "the pulse should have looped");
    }

    /// <summary>
    /// Both releases spring back in the same way and differ only in the state they end in.
    /// </summary>
    [Theory]
    [InlineData("release", "idle")]
    [InlineData("releaseloop", "loop")]
    public void Click_squashes_and_a_release_springs_back_into_its_state(string release, string after)
    {
        button.SetTrigger("click");
        stage.Host.RunSeconds(0.15);
        Assert.True(button.IsInState("click"));
        Assert.Equal(0.9f, Scale, 4);

        button.SetTrigger(release);
        stage.Host.RunFrame();
        Assert.True(button.IsInState(release));
        // The first frame of the release still has the pressed scale, so the button does not jump
        // when let go.
        Assert.Equal(0.9f, Scale, 4);
        stage.Host.RunSeconds(0.1);
        Assert.True(button.IsInState(after));
        Assert.InRange(Scale, 0.99f, 1.01f);
    }
}
