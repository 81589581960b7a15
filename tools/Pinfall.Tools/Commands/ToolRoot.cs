using System.CommandLine;
using Pinfall.Engine.Content;

namespace Pinfall.Tools.Commands;

/// <summary>The <c>Pinfall.Tools</c> command line: one subcommand per tool.</summary>
public static class ToolRoot
{
    /// <param name="levelContent">How <c>levels</c> makes a content library for a folder; by default the game's.</param>
    public static RootCommand Create(Func<string, ContentLibrary>? levelContent = null) => new("Pinfall developer tools.")
    {
        SoundsCommand.Create(),
        FontsCommand.Create(),
        BenchCommand.Create(),
        LevelsCommand.Create(levelContent),
        SoakCommand.Create(),
        IconsCommand.Create(),
        PackageCommand.Create(),
    };
}
