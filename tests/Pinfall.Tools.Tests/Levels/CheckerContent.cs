using System.Text.RegularExpressions;
using Pinfall.Engine.Content;
using Pinfall.Game.Platform;

namespace Pinfall.Tools.Tests.Levels;

/// <summary>
/// A copy of the game's content with the fixture levels and templates added and the main scene's
/// catalogue set to <see cref="Catalogue"/>, so the checker plays the real main scene with levels whose
/// outcome is known.
/// </summary>
public sealed partial class CheckerContent : IDisposable
{
    public static readonly string[] Catalogue =
    [
        "TwoWays", "AlwaysWins", "Tutorial", "NoWay", "Stuck", "NoHero", "Missing", "RealGate", "Unknown", "EdgePin",
        "Unrecorded", "Misnamed", "SlideTapped", "LosingRecord", "EarlyWin",
    ];

    /// <summary>The game's library for a folder, with the fixture templates' own components (the test pin and outcome zone).</summary>
    public static ContentLibrary Library(string root) => GameContent.Library(root, typeof(CheckerContent).Assembly);

    public CheckerContent()
    {
        Root = TempFolder.Create();
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), Root);
        Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "content"), Root);
        string main = Path.Combine(Root, "Scenes", "Main.json");
        string scene = File.ReadAllText(main);
        string patched = LevelNames().Replace(scene, $"\"levelNames\": \"{string.Join(',', Catalogue)},\"", 1);
        if (patched == scene) throw new InvalidOperationException("the main scene has no levelNames to replace");
        File.WriteAllText(main, patched);
    }

    public string Root { get; }

    public void Dispose() => TempFolder.Delete(Root);

    private static void Copy(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    [GeneratedRegex("\"levelNames\"\\s*:\\s*\"[^\"]*\"")]
    private static partial Regex LevelNames();
}
