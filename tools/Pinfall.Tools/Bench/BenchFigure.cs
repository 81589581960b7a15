using System.Globalization;

namespace Pinfall.Tools.Bench;

/// <summary>
/// One measured figure of <c>bench all</c>: its name, its value as printed and, for <c>--verbose</c>, how
/// it was come by. A figure that could not be measured carries "n/a" and the reason in its detail.
/// </summary>
public sealed record BenchFigure(string Name, string Value, string Detail)
{
    /// <summary>What stands for the value of a figure this machine cannot measure.</summary>
    public const string Unavailable = "n/a";

    /// <summary>The line printed for the figure: <c>name: value</c>.</summary>
    public string Line => $"{Name}: {Value}";

    public bool Measured => Value != Unavailable;

    public static BenchFigure Of(string name, double value, string format, string detail)
        => new(name, value.ToString(format, CultureInfo.InvariantCulture), detail);

    public static BenchFigure Missing(string name, string reason) => new(name, Unavailable, reason);
}
