using System.Globalization;
using Pinfall.Tools.Commands;
using Pinfall.Tools.Tests.Levels;

namespace Pinfall.Tools.Tests.Commands;

/// <summary>
/// <c>bench all --quick</c>: the figures' lines, measured in a few steps, frames and levels each, with the
/// game's window under a virtual display when this machine has one. Only the lines are checked, never how
/// fast anything ran.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BenchCommandTests
{
    private static readonly string[] Figures =
    [
        "engine/raw ratio",
        "fluid step ms 2000",
        "fluid/aether ratio 1000",
        "headless realtime factor",
        "level load ms",
        "steady alloc bytes/frame",
        "startup ms",
        "frame cpu ms p99",
    ];

    [Fact]
    public void Bench_all_prints_its_eight_figures_in_order_one_line_each_as_name_colon_value()
    {
        StringWriter output = new(), error = new();
        int code = CommandLineRunner.Invoke(ToolRoot.Create(), ["bench", "all", "--quick"], output, error);

        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(Figures, lines.Select(l => l[..l.LastIndexOf(": ", StringComparison.Ordinal)]));
        string complaints = error.ToString();
        foreach (string line in lines)
        {
            string name = line[..line.LastIndexOf(": ", StringComparison.Ordinal)];
            string value = line[(name.Length + 2)..];
            if (value == "n/a")
            {
                // A figure this machine cannot measure (no display for the window) says why, and the run fails.
                Assert.Contains($"pinfall-tools: {name}: ", complaints);
                Assert.Equal(1, code);
                continue;
            }
            Assert.True(double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double figure) && figure >= 0,
                $"'{line}' does not end in a number");
        }
        if (lines.All(l => !l.EndsWith(": n/a", StringComparison.Ordinal))) Assert.Equal(0, code);
    }
}
