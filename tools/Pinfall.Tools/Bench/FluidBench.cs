using System.Globalization;

namespace Pinfall.Tools.Bench;

/// <summary>The fluid's figures, measured in <see cref="TumblingBox"/>es.</summary>
public static class FluidBench
{
    /// <summary>
    /// The median time of a whole physics step of a box of <paramref name="particles"/> (the fluid with its
    /// contacts and its scene objects, and the box's few rigid bodies) after <paramref name="warmup"/> steps.
    /// </summary>
    public static BenchFigure StepTime(string name, int particles, int warmup, int timed)
    {
        using TumblingBox box = TumblingBox.Build(particles);
        for (int i = 0; i < warmup; i++) box.Step();
        var times = new StepTimes();
        times.Add(box.Step, timed);
        double ms = times.Median();
        return BenchFigure.Of(name, ms, "0.000", string.Create(CultureInfo.InvariantCulture,
            $"median of {times.Count} steps of {box.ParticleCount} particles ({box.Kind}) in a {box.Side:0.0}-unit box turning at {TumblingBox.TurnSpeed:0}°/s, after {warmup} steps"));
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
