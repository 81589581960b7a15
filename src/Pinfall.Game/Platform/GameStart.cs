using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Platform;

/// <summary>How a host starts the game: the main scene loaded into a world over the game's content.</summary>
public static class GameStart
{
    /// <summary>
    /// Loads <paramref name="scenePath"/> into <paramref name="world"/>. A <paramref name="startLevel"/>
    /// (1 is the first) becomes the controller's start-level override, which the play button applies.
    /// The world's content must come from <see cref="GameContent.Library(string, System.Reflection.Assembly[])"/>,
    /// so that the scene's templates may name the game's components.
    /// </summary>
    public static GameObject LoadScene(GameWorld world, string scenePath, int? startLevel = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Content.ComponentTypes.Includes(GameContent.Components))
        {
            throw new InvalidOperationException(
                $"the world's content library ({world.Content.Root}) does not know the game's components; make it with {nameof(GameContent)}.{nameof(GameContent.Library)}");
        }

        GameObject root = world.LoadScene(world.Content.Load<Template>(scenePath));
        if (startLevel is int level && world.FindObjectOfType<LevelManager>() is { } controller)
            controller.setLevel = level - 1;
        return root;
    }

    /// <summary>
    /// Reads what the first frame of <paramref name="scenePath"/> needs into <paramref name="content"/>'s
    /// cache: the scene's templates, and the sounds the sound manager takes at its start. A host may run it
    /// on another thread while it opens its window, as long as nothing else uses the library meanwhile and
    /// the library's world has been made (templates name its physics layers). A file that cannot be read
    /// is left for the scene's load to report.
    /// </summary>
    public static void Preload(ContentLibrary content, string scenePath)
    {
        ArgumentNullException.ThrowIfNull(content);
        try
        {
            content.Load<Template>(scenePath);
            content.LoadAll<AudioClip>(GameConstants.SOUNDS_FOLDER);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            // The load on the game's thread reads it again and says what is wrong.
        }
    }
}
