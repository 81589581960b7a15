namespace Pinfall.Tools.Bench;

/// <summary>How long each figure of <c>bench all</c> measures: the full run, or a quick one that only shows the figures work.</summary>
public sealed record BenchScale
{
    public int PhysicsSettle { get; init; } = 250;
    public int PhysicsSteps { get; init; } = 300;
    public int FluidWarmup { get; init; } = 50;
    public int FluidSteps { get; init; } = 100;
    public int RatioSteps { get; init; } = 150;
    public IReadOnlyList<string> PlayedLevels { get; init; } = LevelPlayBench.Levels;

    /// <summary>How many levels of the catalogue, from the first, are loaded; all of them by default.</summary>
    public int LoadedLevels { get; init; } = int.MaxValue;

    public int LoadPasses { get; init; } = 3;
    public int AllocationWarmup { get; init; } = 180;
    public int AllocationFrames { get; init; } = 600;
    public int StartupRuns { get; init; } = 5;
    public int WindowFrames { get; init; } = 600;

    public static BenchScale Full { get; } = new();

    /// <summary>A few steps, frames and levels of each figure: the same lines, in seconds, with figures too rough to judge by.</summary>
    public static BenchScale Quick { get; } = new()
    {
        PhysicsSettle = 10,
        PhysicsSteps = 30,
        FluidWarmup = 2,
        FluidSteps = 3,
        RatioSteps = 3,
        PlayedLevels = ["Level_001"],
        LoadedLevels = 2,
        LoadPasses = 1,
        AllocationWarmup = 30,
        AllocationFrames = 30,
        StartupRuns = 1,
        WindowFrames = 10,
    };
}
