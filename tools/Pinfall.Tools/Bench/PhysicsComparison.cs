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

            // The two sides alternate step by step, so that both meet the same load of the machine; each
            // side's median step stands for it.
            var engineTimes = new StepTimes();
            var rawTimes = new StepTimes();
            for (int i = 0; i < steps; i++)
            {
                rawTimes.Add(() => raw.Step(Step), 1);
                engineTimes.Add(() => engine.World.Step(Step), 1);
            }
            double engineMs = engineTimes.Median(), rawMs = rawTimes.Median();
            return new PhysicsComparison(engineMs, rawMs, engine.Spawner.liveCount, engine.AwakeCount, raw.AwakeCount, raw.BodyCount);
        }
        finally
        {
            engine.World.Dispose();
        }
    }
}
