/*
 * Checks the turning box of liquid that the fluid benchmark measures, and the lines the benchmark
 * prints. The physics tests build a box with a fixed seed, step its world by hand and move each
 * particle into the box's own frame, where the walls stay straight however far the box has turned.
 * They dispose of the world in a finally block, so a failed assertion does not leave it behind.
 * The last test runs the command itself with small counts and checks the form of its output, not
 * its speed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Pinfall.Engine.Physics;
using Pinfall.Tools.Bench;
using Pinfall.Tools.Commands;

namespace Pinfall.Tools.Tests.Bench;

public sealed class FluidBenchTests
{
    [Fact]
    public void The_benchmark_box_tumbles_its_pool_without_losing_a_particle_and_the_raw_twin_copies_it()
    {
        FluidBox box = FluidBox.Build(300, 0.06f, seed: 1, spin: FluidStepBench.Spin, bodies: 3);
        try
        {
            // The twin is made from the box before any step; its 300 bodies are one for each
            // particle.
            var raw = new RawFluidBox(box);
            Assert.Equal(300, raw.BodyCount);
            for (int i = 0; i < 200; i++) box.World.Step(FluidBox.Step);

            Transform walls = box.World.Roots.Single(r => r.name == "Box").transform;
            Assert.InRange(walls.rotation, 100f, 140f); // 4 s at 30 degrees a second
            Assert.Equal(300, box.Spawner.liveCount);
            // Here a particle's centre need only be within the walls; the theory below holds it to
            // a tighter limit.
            float half = box.Side / 2f;
            Assert.All(box.ParticlePositions(), p =>
            {
                Vector2 local = walls.InverseTransformPoint(p);
                Assert.True(MathF.Abs(local.X) < half && MathF.Abs(local.Y) < half, $"a particle at {local} in the box's frame is out of it");
            });
        }
        finally
        {
            box.World.Dispose();
        }
    }

    [Theory]
    [InlineData(300, 2, 90f)]
    [InlineData(1000, 1, 90f)]
    [InlineData(1000, 3, 30f)]
    [InlineData(2000, 2, 30f)]
    public void A_turning_box_keeps_every_particle_inside_and_its_loose_bodies_at_a_sane_speed(int particles, int seed, float spin)
    {
        // Crates and balls tumble with the liquid, wedging particles against the walls and flinging them
        // into the corners: at every step each particle is inside, never more than half a radius into a wall.
        FluidBox box = FluidBox.Build(particles, 0.06f, seed, spin, bodies: 3);
        try
        {
            Transform walls = box.World.Roots.Single(r => r.name == "Box").transform;
            Rigidbody2D[] bodies = [.. box.World.Roots.Where(r => r.name.StartsWith("Body", StringComparison.Ordinal)).Select(r => r.GetComponent<Rigidbody2D>()!)];
            Assert.Equal(3, bodies.Length);
            // A particle of radius 0.06 that just touches a wall has its centre 0.06 inside it.
            // Taking off 0.03 instead lets it sink by half its radius and no further.
            float inside = box.Side / 2f - 0.03f;
            // At 0.02 s a step this is 5.2 s: about 468 degrees at a spin of 90, more than a full
            // turn, and 156 degrees at 30.
            for (int step = 0; step < 260; step++)
            {
                box.World.Step(FluidBox.Step);
                foreach (Vector2 p in box.Spawner.LiveParticles)
                {
                    Vector2 local = walls.InverseTransformPoint(p);
                    Assert.True(MathF.Abs(local.X) < inside && MathF.Abs(local.Y) < inside, $"step {step}: a particle at {local} in the box's frame is in a wall or out of the box");
                }
                // Without the liquid they stay under 15 units a second; the liquid may not throw them.
                Assert.All(bodies, b => Assert.True(b.velocity.Length() < 25f, $"step {step}: {b.name} thrown at {b.velocity}"));
            }
            // The loop above sees live particles alone, so one that had been dropped would pass
            // unnoticed without this count.
            Assert.Equal(particles, box.Spawner.liveCount);
        }
        finally
        {
            box.World.Dispose();
        }
    }

    [Fact]
    public void Bench_fluid_prints_the_step_and_the_ratio_to_aether_bodies_one_line_each()
    {
        var output = new StringWriter();
        int code = CommandLineRunner.Invoke(ToolRoot.Create(), ["bench", "fluid", "--particles", "60", "--versus", "40"], output, new StringWriter());

        Assert.Equal(0, code);
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The count in each line comes from its own option, 60 from --particles and 40 from
        // --versus. The pattern admits digits and points alone, so a negative number or NaN fails
        // before it is parsed.
        Match step = Regex.Match(lines[0], @"^fluid step ms 60: ([0-9.]+)$");
        Match ratio = Regex.Match(lines[1], @"^fluid/aether ratio 40: ([0-9.]+) \(");
        Assert.True(step.Success, lines[0]);
        Assert.True(ratio.Success, lines[1]);
        Assert.True(double.Parse(step.Groups[1].Value, CultureInfo.InvariantCulture) > 0);
        Assert.True(double.Parse(ratio.Groups[1].Value, CultureInfo.InvariantCulture) > 0);
    }
}
