using System.CommandLine;
using System.CommandLine.Invocation;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Launch;

/// <summary>
/// <c>--version</c>: the version the game shows in its settings and compares with the published ones,
/// one line without build metadata, rather than the assembly's full informational version.
/// </summary>
public sealed class PrintVersion : SynchronousCommandLineAction
{
    /// <summary>Gives every version option of <paramref name="root"/> this action.</summary>
    public static void Use(RootCommand root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (VersionOption option in root.Options.OfType<VersionOption>()) option.Action = new PrintVersion();
    }

    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        parseResult.InvocationConfiguration.Output.WriteLine(AppVersion.Current);
        return 0;
    }
}
