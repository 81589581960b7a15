using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;

namespace Pinfall.Tools.Levels;

/// <summary>The game's level catalogue, as the controller of the main scene reads it from the scene.</summary>
public static class LevelCatalogue
{
    /// <summary>The level names in catalogue order; a main scene without a controller throws <see cref="LevelLoadException"/>.</summary>
    /// <param name="library">Makes the library for the folder; by default the game's.</param>
    public static IReadOnlyList<string> Load(string contentRoot, Func<string, ContentLibrary>? library = null)
    {
        ContentLibrary content = library is null ? GameContent.Library(contentRoot) : library(contentRoot);
        using var host = new GameHost(new WorldOptions { Content = content });
        try
        {
            GameStart.LoadScene(host.World, LevelSession.MainScene);
        }
        catch (ContentException e)
        {
            throw new LevelLoadException(e.Message);
        }
        LevelManager controller = host.World.FindObjectOfType<LevelManager>()
            ?? throw new LevelLoadException($"{LevelSession.MainScene} has no LevelManager");
        return controller.levels.ToArray();
    }
}
