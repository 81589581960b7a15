using Pinfall.Engine.Scene;
using Pinfall.Game.Flow;

namespace Pinfall.Desktop.Launch;

/// <summary>
/// <c>--level N</c> against the levels the game has: the catalogue is known only once the main scene is
/// loaded, so the check runs there, before the first frame.
/// </summary>
public static class StartLevel
{
    /// <summary>
    /// The line refusing <paramref name="startLevel"/> when the loaded game has fewer levels, or null when
    /// it is fine (or there is no level to check, or no game controller in the scene).
    /// </summary>
    public static string? Refusal(GameWorld world, int? startLevel)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (startLevel is not int level || world.FindObjectOfType<LevelManager>() is not { } controller) return null;
        return Refusal(level, controller.levels.Length);
    }

    /// <summary>The line refusing level <paramref name="level"/> (1 is the first) of <paramref name="count"/>, or null.</summary>
    public static string? Refusal(int level, int count)
    {
        if (level >= 1 && level <= count) return null;
        string levels = count switch
        {
            0 => "there are no levels",
            1 => "there is 1 level (1)",
            _ => $"there are {count} levels (1 to {count})",
        };
        return $"pinfall: --level {level}: {levels}";
    }
}
