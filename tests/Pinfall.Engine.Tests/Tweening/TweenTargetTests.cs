/*
 * Checks what tweens can drive and how they are tied to it: rotations, component colours, plain
 * floats through delegates, hidden objects and destroyed targets. The tests set up a target, run
 * the host for a known number of frames and compare the value read back. A half-second tween takes
 * 30 frames, so frame 15 is its midpoint. The destruction test also checks that the world's tween
 * system holds no active tween afterwards.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tweening;

namespace Pinfall.Engine.Tests.Tweening;

public sealed class TweenTargetTests : IDisposable
{
    private readonly GameHost host = new();

    public TweenTargetTests() => host.RunFrame();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(350f, 10f, 20f, false)]
    [InlineData(10f, 350f, -20f, false)]
    [InlineData(300f, 60f, 120f, false)]
    [InlineData(350f, 10f, 20f, true)]
    [InlineData(60f, 300f, -120f, true)]
    public void Rotation_takes_the_shortest_way_round(float from, float to, float turn, bool local)
    {
        // Under a turned parent, so world and local rotation differ.
        var trap = new GameObject("trap");
        trap.transform.rotation = 30f;
        // A world rotation of 350 under the 30 degree parent is a local rotation of 320, so a
        // tween that mixed up the two would end at the wrong angle.
        Transform half = trap.CreateChild("half").transform;
        Func<float> read = local ? () => half.localRotation : () => half.rotation;
        if (local) half.localRotation = from;
        else half.rotation = from;

        Tween tween = local ? half.TweenLocalRotate(to, 0.5f) : half.TweenRotate(to, 0.5f);
        float turned = 0f, last = read();
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            // Summing signed steps shows the way taken, which the end angle alone cannot: 350 to
            // 10 is +20 one way and -340 the other. The largest step, the first of the 120 degree
            // turn, is about 8 degrees, far below the 180 at which DeltaAngle would change sign.
            float step = Mathf.DeltaAngle(last, read());
            Assert.True(step * turn >= 0f, $"frame {i + 1} turned {step} against the way");
            turned += step;
            last = read();
        }

        Assert.True(tween.IsComplete);
        Assert.Equal(turn, turned, 3);
        Assert.Equal(to, read(), 3);
    }

    [Fact]
    public void Colour_and_fade_tweens_change_a_tinted_component()
    {
        var item = new GameObject("item").AddComponent<TestTint>();
        var to = new Color(0.2f, 0.6f, 1f, 0.5f);
        // TestTint starts white, so the linear midpoint is (1 + 0.2) / 2 = 0.6 for red and (1 +
        // 0.5) / 2 = 0.75 for alpha.
        item.TweenColor(to, 0.5f).SetEase(Ease.Linear);
        host.RunFrames(15);
        Assert.Equal(0.6f, item.color.r, 4);
        Assert.Equal(0.75f, item.color.a, 4);
        host.RunFrames(15);
        Assert.Equal(to, item.color);

        // A fade drives alpha alone; red, green and blue keep what the colour tween left.
        item.TweenFade(0f, 0.25f);
        host.RunFrames(15);
        Assert.Equal(to with { a = 0f }, item.color);
    }

    [Fact]
    public void A_value_tween_drives_any_float_through_its_getter_and_setter()
    {
        float shown = 0f;
        Tween.To(() => shown, v => shown = v, 250f, 0.5f).SetEase(Ease.Linear);
        host.RunFrames(15);
        Assert.Equal(125f, shown, 3);
        host.RunFrames(15);
        Assert.Equal(250f, shown);
    }

    [Fact]
    public void Tweens_keep_running_while_their_object_is_hidden()
    {
        var hand = new GameObject("hand");
        hand.SetActive(false);
        Tween tween = hand.transform.TweenScale(2f, 0.5f);
        host.RunFrames(30);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector2(2f), hand.transform.localScale);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("child move")]
    [InlineData("colour")]
    [InlineData("colour, component alone")]
    [InlineData("owned value")]
    public void A_tween_dies_with_its_target_without_completing(string kind)
    {
        bool componentAlone = kind == "colour, component alone";
        var coin = new GameObject("coin");
        GameObject glint = coin.CreateChild("glint");
        var tint = coin.AddComponent<TestTint>();
        float counter = 0f;
        bool completed = false;
        // The child case tweens glint while its parent coin is the one destroyed. The value case
        // passes coin as its last argument, which ties a tween on a local variable to that
        // object's life.
        Tween tween = kind switch
        {
            "move" => coin.transform.TweenMove(new Vector2(5f, 5f), 0.5f),
            "child move" => glint.transform.TweenScale(3f, 0.5f),
            "colour" or "colour, component alone" => tint.TweenColor(Color.Red, 0.5f),
            _ => Tween.To(() => counter, v => counter = v, 10f, 0.5f, coin),
        };
        tween.OnComplete(() => completed = true);

        // Stops at 10 of 30 frames, in mid-flight. The frames run after the destruction would be
        // enough to complete the tween if it outlived its target.
        host.RunFrames(10);
        EngineObject.Destroy(componentAlone ? tint : coin);
        host.RunFrame();
        // A destroyed object takes its tweens with it at once; a lone component's go in the next tween phase.
        Assert.Equal(componentAlone, tween.IsActive);
        host.RunFrames(30);

        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.NotEqual(10f, counter);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }
}
