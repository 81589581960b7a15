using Pinfall.Engine.Fluids;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Game.Fluids;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Fluids;

/// <summary>A pool's fill alpha pulsing frame by frame.</summary>
public sealed class FillPulseTests : IDisposable
{
    private readonly GameHost host = new(new WorldOptions { Content = GameContent.Library() });

    public void Dispose() => host.Dispose();

    private (FluidSpawner Pool, FillPulse Pulse) Pulse(float alpha, int wise)
    {
        GameObject obj = host.Load("Fixtures/Fluids/Pulse");
        FluidSpawner pool = obj.GetComponent<FluidSpawner>()!;
        FillPulse pulse = obj.GetComponent<FillPulse>()!;
        pool.fillA = alpha;
        pulse.wise = wise;
        return (pool, pulse);
    }

    [Theory]
    // Rising: 0.985, then 0.995 (short of 1, on it goes), then 1.005, the first frame at 1 or past it: the
    // turn, with the alpha written as it came; then back down.
    [InlineData(0.985f, 1, new[] { 0.995f, 1.005f, 0.995f, 0.985f }, new[] { 1, -1, -1, -1 })]
    // Falling: the first frame at 0 or below turns it, the alpha a hair under 0.
    [InlineData(0.015f, -1, new[] { 0.005f, -0.005f, 0.005f, 0.015f }, new[] { -1, 1, 1, 1 })]
    // Far from either end it only steps.
    [InlineData(0.5f, 1, new[] { 0.51f, 0.52f, 0.53f, 0.54f }, new[] { 1, 1, 1, 1 })]
    public void The_alpha_steps_0_01_a_frame_and_turns_on_the_first_frame_that_reaches_1_or_0(float start, int wise, float[] alphas, int[] ways)
    {
        (FluidSpawner pool, FillPulse pulse) = Pulse(start, wise);
        for (int frame = 0; frame < alphas.Length; frame++)
        {
            host.RunFrame();
            Assert.Equal(alphas[frame], pool.fillA, 1e-5f);
            Assert.Equal(ways[frame], pulse.wise);
        }
        Assert.Equal((0.2f, 0.4f, 0.8f), (pool.fillR, pool.fillG, pool.fillB));
    }

    [Fact]
    public void A_full_swing_from_0_to_1_takes_about_100_frames_1_7_s()
    {
        (FluidSpawner pool, FillPulse pulse) = Pulse(0f, 1);
        int frames = 0;
        while (pulse.wise == 1 && frames < 200)
        {
            host.RunFrame();
            frames++;
        }
        Assert.InRange(frames, 100, 101);
        Assert.True(pool.fillA >= 1f);
    }
}
