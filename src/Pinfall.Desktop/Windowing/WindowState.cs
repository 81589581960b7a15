using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pinfall.Desktop.Windowing;

/// <summary>
/// How the window stood when the game last closed: the inside's place and size in screen units (the
/// windowed ones, also while it was fullscreen) and whether it was fullscreen. Kept as window.json in the
/// data folder, apart from the save, so clearing the progress keeps it.
/// </summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The largest size or distance from the desktop's origin taken from the file; beyond it a value is not a window's.</summary>
    public const int Limit = 1 << 15;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    public ScreenRect Rect => new(X, Y, Width, Height);

    /// <summary>
    /// The state in <paramref name="file"/>; null when there is none yet, or when it cannot be used, with
    /// <paramref name="problem"/> saying why (a file that is not JSON, a missing value, a size of 0 or less,
    /// a value past <see cref="Limit"/>).
    /// </summary>
    public static WindowState? Load(string file, out string? problem)
    {
        problem = null;
        if (!File.Exists(file)) return null;
        Stored? stored;
        try
        {
            stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(file), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e is JsonException ? "it is not the JSON the game writes" : e.Message;
            return null;
        }
        if (stored is not { X: int x, Y: int y, Width: int width, Height: int height, Fullscreen: bool fullscreen })
        {
            problem = "a value is missing";
            return null;
        }
        if (width <= 0 || height <= 0 || width > Limit || height > Limit || Math.Abs(x) > Limit || Math.Abs(y) > Limit)
        {
            problem = $"{width}×{height} at {x},{y} is no window's place";
            return null;
        }
        return new WindowState(x, y, width, height, fullscreen);
    }

    /// <summary>Writes the state to <paramref name="file"/> through a file beside it, so a crash midway never leaves half a file.</summary>
    public void Save(string file)
    {
        string partial = file + ".partial";
        File.WriteAllText(partial, JsonSerializer.Serialize(new Stored(X, Y, Width, Height, Fullscreen), Json));
        File.Move(partial, file, overwrite: true);
    }

    /// <summary>The file's shape: every value optional, so a missing one is told apart from a 0.</summary>
    private sealed record Stored(
        [property: JsonPropertyName("x")] int? X,
        [property: JsonPropertyName("y")] int? Y,
        [property: JsonPropertyName("width")] int? Width,
        [property: JsonPropertyName("height")] int? Height,
        [property: JsonPropertyName("fullscreen")] bool? Fullscreen);
}
