using System.Numerics;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;

namespace Pinfall.Game.Tests.Characters;

/// <summary>The movement controller on a plain walker: grounding, smoothed speed, facing and hops.</summary>
public sealed class CharacterController2DTests
{
    [Fact]
    public void The_speed_follows_the_critically_damped_smoothing_and_never_passes_its_target()
    {
        using var room = CharacterRoom.Bare();
        // No gravity and ground that is only a trigger under the feet: nothing but Move touches the speed.
        GameObject walker = room.Add("Walker", 0f, 3f);
        walker.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        AddPad(3f - CharacterRoom.StandY);
        var driver = walker.AddComponent<MoveDriver>();
        foreach (float move in new[] { 0.8f, 0.8f, 0.4f, 0.8f }) driver.Moves.Enqueue(move);

        room.Host.RunSeconds(0.2);

        // By hand, smoothing 0.05 s and step 0.02 s: w = 2 / 0.05 = 40, x = w dt = 0.8,
        // e = 1 / (1 + 0.8 + 0.48 * 0.64 + 0.235 * 0.512) = 1 / 2.22752 = 0.448930.
        // 1: c 0, t 0.8, r 0:  d = -0.8, k = (0 + 40 * -0.8) * 0.02 = -0.64,
        //    r = (0 + 40 * 0.64) * e = 11.4926, out = 0.8 + (-0.8 - 0.64) * e = 0.153541.
        // 2: c 0.153541, r 11.4926:  d = -0.646459, k = (11.4926 - 25.8584) * 0.02 = -0.287315,
        //    r = (11.4926 + 11.4926) * e = 10.3187, out = 0.8 + (-0.646459 - 0.287315) * e = 0.380801.
        // 3: t drops to 0.4:  d = -0.019199, k = (10.3187 - 0.76796) * 0.02 = 0.191013,
        //    out = 0.4 + 0.171814 * e = 0.477132, past 0.4 coming from below: out = 0.4 and r = 0.
        // 4: c 0.4, r 0, t 0.8:  k = (0 + 40 * -0.4) * 0.02 = -0.32, out = 0.8 + (-0.4 - 0.32) * e = 0.476771,
        //    which only a rate state put back to zero gives.
        Assert.Equal(4, driver.Speeds.Count);
        float[] expected = [0.153541f, 0.380801f, 0.4f, 0.476771f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], driver.Speeds[i], 0.0005f);
    }

    [Fact]
    public void In_free_fall_a_move_neither_steers_nor_turns_until_the_character_lands()
    {
        using var room = CharacterRoom.Bare();
        GameObject walker = room.Add("Walker", 0f, 2f);
        var body = walker.GetComponent<Rigidbody2D>()!;
        var driver = walker.AddComponent<MoveDriver>();
        driver.WaitForGround = false;
        driver.Steady = -0.8f;

        room.Host.RunSeconds(0.25);
        Assert.True(body.velocity.Y < -1f, "the walker should be falling");
        Assert.All(driver.Speeds, speed => Assert.Equal(0f, speed));
        Assert.Equal(1f, walker.transform.localScale.X);

        room.Host.RunSeconds(1.0);
        Assert.Equal(CharacterRoom.StandY, walker.transform.position.Y, 0.05f);
        // On the floor the steering works again (the floor's friction keeps it a little short of 0.8).
        Assert.InRange(driver.Speeds[^1], -0.8f, -0.5f);
        Assert.Equal(-1f, walker.transform.localScale.X);
    }

    [Fact]
    public void A_move_of_zero_damps_the_speed_and_keeps_the_facing()
    {
        using var room = CharacterRoom.Bare();
        GameObject walker = room.AddStanding("Walker", 0f);
        var driver = walker.AddComponent<MoveDriver>();
        for (int i = 0; i < 15; i++) driver.Moves.Enqueue(-0.8f);
        driver.Steady = 0f;

        room.Host.RunSeconds(0.4);
        Assert.Equal(-1f, walker.transform.localScale.X);
        room.Host.RunSeconds(0.6);

        Assert.Equal(0f, walker.GetComponent<Rigidbody2D>()!.velocity.X, 0.01f);
        Assert.Equal(-1f, walker.transform.localScale.X);
        Assert.False(walker.GetComponent<CharacterController2D>()!.IsFacingRight);
    }

    [Theory]
    [InlineData("Walker", 0.8f, 1f)]
    [InlineData("Walker", -0.8f, -1f)]
    [InlineData("WalkerMirrored", -0.8f, -1f)]
    [InlineData("WalkerMirrored", 0.8f, 1f)]
    public void A_character_placed_mirrored_starts_facing_left(string template, float move, float scaleAfter)
    {
        using var room = CharacterRoom.Bare();
        GameObject walker = room.AddStanding(template, 0f);
        var controller = walker.GetComponent<CharacterController2D>()!;
        Assert.Equal(template == "Walker", controller.IsFacingRight);

        var driver = walker.AddComponent<MoveDriver>();
        driver.Moves.Enqueue(move);
        room.Host.RunSeconds(0.1);

        Assert.Single(driver.Speeds);
        Assert.Equal(scaleAfter, walker.transform.localScale.X);
        Assert.Equal(scaleAfter > 0f, controller.IsFacingRight);
    }

    [Fact]
    public void The_ground_test_skips_the_characters_own_colliders_but_counts_its_childrens()
    {
        using var room = CharacterRoom.Bare();
        GameObject walker = room.Add("Walker", 0f, 3f);
        walker.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        var controller = walker.GetComponent<CharacterController2D>()!;

        // The capsule and a second collider of its own reach into the circle at the feet: still no ground.
        var own = walker.AddComponent<CircleCollider2D>();
        own.radius = 0.1f;
        own.offset = new Vector2(0f, -0.5f);
        room.Step();
        room.Step();
        Assert.False(controller.IsGrounded);

        // The same circle on a child object counts as something to stand on.
        GameObject foot = walker.transform.Find("Feet")!.gameObject;
        var child = foot.AddComponent<CircleCollider2D>();
        child.radius = 0.1f;
        room.Step();
        Assert.True(controller.IsGrounded);
    }

    [Fact]
    public void A_hop_pushes_once_and_clears_the_ground_until_the_next_ground_test()
    {
        // Each hop is a debug line; a verbose log counts them.
        var log = new StringWriter();
        using var room = CharacterRoom.Bare(new DiagnosticLog(log, verbose: true));
        GameObject walker = room.AddStanding("Walker", 0f);
        var controller = walker.GetComponent<CharacterController2D>()!;
        var body = walker.GetComponent<Rigidbody2D>()!;
        room.Host.RunSeconds(0.2);
        Assert.True(controller.IsGrounded);

        controller.Move(0f, true);
        Assert.False(controller.IsGrounded);
        controller.Move(0f, true);
        room.Step();
        // One force of 400 over a 0.02 s step on 30 kg against gravity: (400 / 30 - 9.81) * 0.02 = 0.07 up.
        // The second call found no ground and pushed nothing (two pushes would give 0.34).
        Assert.Equal(0.07f, body.velocity.Y, 0.03f);
        Assert.Single(Lines(log));

        // The ground test of that step found the floor again, so the next hop goes.
        Assert.True(controller.IsGrounded);
        controller.Move(0f, true);
        Assert.Equal(["Jump", "Jump"], Lines(log));
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "Jump" })]
    public void A_hop_says_Jump_on_standard_error_only_when_verbose_and_never_on_standard_output(bool verbose, string[] expected)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        TextWriter previousOut = Console.Out, previousError = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            using var room = CharacterRoom.Bare(DiagnosticLog.StandardError(verbose));
            var controller = room.AddStanding("Walker", 0f).GetComponent<CharacterController2D>()!;
            room.Host.RunSeconds(0.2);
            controller.Move(0f, true);
            room.Host.RunSeconds(0.5);
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }

        Assert.Equal("", output.ToString());
        Assert.Equal(expected, Lines(errors));
    }

    private static string[] Lines(StringWriter log) => log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void AddPad(float y)
    {
        var pad = new GameObject("Pad");
        var box = pad.AddComponent<BoxCollider2D>();
        box.size = new Vector2(14f, 0.3f);
        box.isTrigger = true;
        pad.transform.position = new Vector2(0f, y);
    }
}
