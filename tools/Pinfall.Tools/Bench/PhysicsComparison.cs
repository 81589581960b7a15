namespace Pinfall.Tools.Bench;

/// <summary>
/// The engine's physics step against bare Aether's for the same settled pile of rigid discs
/// (<see cref="CircleBox"/>): what the engine's bookkeeping costs over the physics itself. Liquids have
/// no Aether bodies, so they are not part of this comparison.
/// </summary>
public sealed record PhysicsComparison(double EngineMs, double RawMs, int Discs)
{
    public const float Step = FluidBox.Step;

    /// <summary>The engine's step over the raw one.</summary>
    public double Ratio => EngineMs / RawMs;

    /// <summary>Settles both piles for <paramref name="settle"/> steps, then times <paramref name="steps"/> steps of each.</summary>
    public static PhysicsComparison Measure(int discs, int steps, float radius, int settle = 250)
    {
        var box = new CircleBox(discs, radius, seed: 1);
        try
        {
            for (int i = 0; i < settle; i++)
            {
                box.Engine.Step(Step);
                box.StepRaw(Step);
            }

            // The two sides alternate step by step, so that both meet the same load of the machine; each
            // side's median step stands for it.
            var engineTimes = new StepTimes();
            var rawTimes = new StepTimes();
            for (int i = 0; i < steps; i++)
            {
                rawTimes.Add(() => box.StepRaw(Step), 1);
                engineTimes.Add(() => box.Engine.Step(Step), 1);
            }
            return new PhysicsComparison(engineTimes.Median(), rawTimes.Median(), discs);
        }
        finally
        {
            box.Engine.Dispose();
        }
    }
}
