/*
 * Builds a Sprite from the text of a sprite file, handing each entry of "shapes" to ShapeReader in
 * file order, which is also the drawing order. Places such as "$.shapes" go along with each read
 * so that errors can point into the file.
 */
using System.Text.Json;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// The sprite file: <c>{ "shapes": [ {shape}, ... ], "pivot": [x, y], "bounds": { "min": [x, y], "max": [x, y] } }</c>;
/// pivot and bounds may be left out.
/// </summary>
internal static class SpriteReader
{
    public static Sprite Read(string file, string text)
    {
        var json = new ContentJson(file);
        JsonElement root = json.ParseRoot(text);
        json.OnlyKeys(root, "$", "shapes", "pivot", "bounds");
        JsonElement shapes = json.Required(root, "shapes", "$");
        json.Array(shapes, "$.shapes");
        if (shapes.GetArrayLength() == 0) throw json.Error("$.shapes", "a sprite needs at least one shape");
        var list = new VectorShape[shapes.GetArrayLength()];
        for (int i = 0; i < list.Length; i++) list[i] = ShapeReader.Read(json, shapes[i], ContentJson.Index("$.shapes", i));
        // Stays null when the file gives no bounds, and the Sprite constructor then computes the
        // box around its shapes.
        ShapeBounds? bounds = null;
        if (root.TryGetProperty("bounds", out JsonElement b))
        {
            json.Object(b, "$.bounds");
            json.OnlyKeys(b, "$.bounds", "min", "max");
            var box = new ShapeBounds(json.Vector(json.Required(b, "min", "$.bounds"), "$.bounds.min"),
                json.Vector(json.Required(b, "max", "$.bounds"), "$.bounds.max"));
            // Equal corners pass, so a box may have no width or height.
            if (box.Max.X < box.Min.X || box.Max.Y < box.Min.Y) throw json.Error("$.bounds", "max must not be below min");
            bounds = box;
        }
        // The name drops folder and extension: "Sprites/Pin.json" gives "Pin".
        string name = Path.GetFileNameWithoutExtension(file);
        return new Sprite(name, list, json.Vector(root, "pivot", "$", default), bounds);
    }
}
