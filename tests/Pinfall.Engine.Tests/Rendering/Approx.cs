/*
 * Compares points, colours and floats within a tolerance and fails the running test with both
 * values in the message when they lie too far apart. Points are judged by straight-line distance,
 * colours channel by channel with alpha included, and a difference equal to the tolerance passes.
 */
using System.Numerics;
using Pinfall.Engine.Mathematics;

namespace Pinfall.Engine.Tests.Rendering;

internal static class Approx
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}.");
    }

    public static void Equal(Color expected, Color actual, float tolerance = 1e-3f)
    {
        bool close = MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance;
        if (!close) Assert.Fail($"Expected {expected}, got {actual}.");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-3f)
    {
        if (MathF.Abs(expected - actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}.");
    }
}
