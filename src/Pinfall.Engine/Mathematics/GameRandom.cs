namespace Pinfall.Engine.Mathematics;

/// <summary>The running world's seeded random numbers, so that a level plays the same way every run.</summary>
public static class GameRandom
{
    private static System.Random Source => GameWorld.RequireCurrent().Random;

    /// <summary>An integer in [min, max): the upper bound is excluded, as when picking an index.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)Source.NextDouble();
}
