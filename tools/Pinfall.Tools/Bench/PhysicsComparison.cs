using System.Diagnostics;

namespace Pinfall.Tools.Bench;

/// <summary>
/// The engine's physics step against bare Aether's for the same settled fluid pool (<see cref="FluidBox"/>
/// and its <see cref="RawFluidBox"/> twin): what the engine's bookkeeping costs over the physics itself.
/// </summary>
public sealed record PhysicsComparison(double EngineMs, double RawMs, int Particles, int EngineAwake, int RawAwake, int RawBodies)
{
    public const float Step = 0.02f;

    /// <summary>The engine's step over the raw one.</summary>
    public double Ratio => EngineMs / RawMs;

    /// <summary>Settles both boxes for <paramref name="settle"/> steps, then times <paramref name="steps"/> steps of each.</summary>
    public static PhysicsComparison Measure(int particles, int steps, float radius, int settle = 250)
    {
        FluidBox engine = FluidBox.Build(particles, radius, seed: 1);
        try
        {
            var raw = new RawFluidBox(engine);
            for (int i = 0; i < settle; i++)
            {
                engine.World.Step(Step);
                raw.Step(Step);
            }

            // Alternate rounds so that neither side gets a warmer machine; keep each side's best round.
            double engineMs = double.MaxValue, rawMs = double.MaxValue;
            int perRound = Math.Max(10, steps / 3);
            for (int round = 0; round < 3; round++)
            {
                rawMs = Math.Min(rawMs, Time(() => raw.Step(Step), perRound));
                engineMs = Math.Min(engineMs, Time(() => engine.World.Step(Step), perRound));
            }
            return new PhysicsComparison(engineMs, rawMs, engine.Spawner.liveCount, engine.AwakeCount, raw.AwakeCount, raw.BodyCount);
        }
        finally
        {
            engine.World.Dispose();
        }
    }

    private static double Time(Action step, int count)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) step();
        return watch.Elapsed.TotalMilliseconds / count;
    }
}
