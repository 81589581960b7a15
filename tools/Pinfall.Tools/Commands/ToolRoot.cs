using System.CommandLine;

namespace Pinfall.Tools.Commands;

/// <summary>The <c>Pinfall.Tools</c> command line: one subcommand per tool.</summary>
public static class ToolRoot
{
    public static RootCommand Create() => new("Pinfall developer tools.")
    {
        SoundsCommand.Create(),
        BenchCommand.Create(),
        LevelsCommand.Create(),
    };
}
