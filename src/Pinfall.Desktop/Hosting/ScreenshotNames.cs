using System.Globalization;

namespace Pinfall.Desktop.Hosting;

/// <summary>Names of the screenshots Space saves: "shot_" and the game time in seconds with two decimals.</summary>
public static class ScreenshotNames
{
    /// <summary>The file name for a shot taken at <paramref name="gameTime"/> seconds, such as "shot_12.35.png".</summary>
    public static string For(double gameTime)
    {
        double t = double.IsFinite(gameTime) && gameTime > 0 ? gameTime : 0;
        return "shot_" + t.ToString("0.00", CultureInfo.InvariantCulture) + ".png";
    }

    /// <summary>A path in <paramref name="folder"/> for a shot at <paramref name="gameTime"/> that no earlier shot has taken.</summary>
    public static string UniquePath(string folder, double gameTime, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        string name = For(gameTime);
        string path = Path.Combine(folder, name);
        // Two shots in one paused moment get _2, _3, ... rather than overwriting the first.
        string stem = Path.GetFileNameWithoutExtension(name);
        for (int n = 2; exists(path); n++) path = Path.Combine(folder, $"{stem}_{n}.png");
        return path;
    }
}
