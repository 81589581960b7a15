using System.Globalization;
using Pinfall.Engine.Fluids;

namespace Pinfall.Tools.Bench;

/// <summary>The fluid's figures, measured in <see cref="TumblingBox"/>es.</summary>
public static class FluidBench
{
    /// <summary>
    /// The median time of the fluid's part of a physics step of a box of <paramref name="particles"/>
    /// after <paramref name="warmup"/> steps: the solver, the fixtures around the liquid and its pushes on
    /// them, the particles' touches, placing their objects (as <see cref="FluidSystem.lastStepTime"/>
    /// measures it), and handing the step's contact calls out. Not the rigid bodies' own step, nor the
    /// frame's other systems.
    /// </summary>
    public static BenchFigure StepTime(string name, int particles, int warmup, int timed)
    {
        using TumblingBox box = TumblingBox.Build(particles);
        for (int i = 0; i < warmup; i++) box.Step();
        FluidSystem fluids = FluidSystem.Of(box.World);
        var times = new StepTimes();
        for (int i = 0; i < timed; i++)
        {
            box.Step();
            times.Add((fluids.lastStepTime + box.World.Physics.lastDispatchTime).TotalMilliseconds);
        }
        double ms = times.Median();
        return BenchFigure.Of(name, ms, "0.000", string.Create(CultureInfo.InvariantCulture,
            $"median fluid step (solver, coupling, touches and contact calls, particles' objects) of {times.Count} steps of {box.ParticleCount} particles ({box.Kind}) in a {box.Side:0.0}-unit box turning at {TumblingBox.TurnSpeed:0}°/s, after {warmup} steps"));
    }

    /// <summary>
    /// The engine's fluid step over the Aether-body particles' step for the same pool of
    /// <paramref name="particles"/>: both boxes start from the same particle places and turn in step, and
    /// their steps alternate one by one, so that both meet the same moments of the pour and the same load
    /// of the machine; the ratio of their median steps.
    /// </summary>
    public static BenchFigure AgainstAether(string name, int particles, int warmup, int timed)
    {
        using TumblingBox ours = TumblingBox.Build(particles);
        using TumblingBox aether = TumblingBox.AetherTwin(ours);
        for (int i = 0; i < warmup; i++)
        {
            ours.Step();
            aether.Step();
        }
        var oursTimes = new StepTimes();
        var aetherTimes = new StepTimes();
        for (int i = 0; i < timed; i++)
        {
            aetherTimes.Add(aether.Step, 1);
            oursTimes.Add(ours.Step, 1);
        }
        double oursMs = oursTimes.Median(), aetherMs = aetherTimes.Median();
        return BenchFigure.Of(name, oursMs / aetherMs, "0.00", string.Create(CultureInfo.InvariantCulture,
            $"{ours.Kind} {oursMs:0.000} ms, {aether.Kind} {aetherMs:0.000} ms a step, medians of {oursTimes.Count} alternating steps each of {ours.ParticleCount} and {aether.ParticleCount} particles after {warmup}"));
    }
}
