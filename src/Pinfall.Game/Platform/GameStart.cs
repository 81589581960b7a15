using Pinfall.Engine.Content;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Platform;

/// <summary>How a host starts the game: the game's components made known to templates, then the scene.</summary>
public static class GameStart
{
    /// <summary>
    /// Loads <paramref name="scenePath"/> into <paramref name="world"/>. A <paramref name="startLevel"/>
    /// (1 is the first) becomes the controller's start-level override, which the play button applies.
    /// </summary>
    public static GameObject LoadScene(GameWorld world, string scenePath, int? startLevel = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        TemplateTypes.Register(typeof(GameStart).Assembly);
        GameObject root = world.LoadScene(world.Content.Load<Template>(scenePath));
        if (startLevel is int level && world.FindObjectOfType<LevelManager>() is { } controller)
            controller.setLevel = level - 1;
        return root;
    }
}
