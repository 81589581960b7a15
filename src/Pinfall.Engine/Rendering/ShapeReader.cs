/*
 * Turns one JSON shape object into an immutable VectorShape, or throws an error that carries the
 * place of the bad value. Read drives it: it restricts the keys, resolves the kind, fills the
 * shape with defaults for absent settings, then has Check test the result against the rules of its
 * kind. The ContentJson passed in does the typed reads and builds the errors, so nothing is kept
 * here between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Pinfall.Engine.Rendering;

/// <summary>Reads one <see cref="VectorShape"/> from the art files' shape objects.</summary>
internal static class ShapeReader
{
    /// <summary>
    /// Passed to OnlyKeys as the permitted names, so a new shape setting needs an entry here as
    /// well as a read in Read.
    /// </summary>
    private static readonly string[] Keys =
    {
        "kind", "size", "radius", "cornerRadius", "points", "fillColor", "outlineColor", "outlineWidth", "lineWidth",
        "offset", "rotation",
    };

    public static VectorShape Read(ContentJson json, JsonElement e, string place)
    {
        json.Object(e, place);
        json.OnlyKeys(e, place, Keys);
        ShapeKind kind = ReadKind(json, json.Required(e, "kind", place), ContentJson.Key(place, "kind"));
        // A blank shape supplies the fallbacks, so an absent key gives what code gets from
        // VectorShape itself, such as a line width of 0.05.
        var defaults = new VectorShape();
        var shape = new VectorShape
        {
            Kind = kind,
            Size = json.Vector(e, "size", place, defaults.Size),
            Radius = json.Number(e, "radius", place, defaults.Radius),
            CornerRadius = json.Number(e, "cornerRadius", place, 0f),
            Points = ReadPoints(json, e, place),
            FillColor = json.Color(e, "fillColor", place, defaults.FillColor),
            OutlineColor = json.Color(e, "outlineColor", place, defaults.OutlineColor),
            OutlineWidth = json.Number(e, "outlineWidth", place, 0f),
            LineWidth = json.Number(e, "lineWidth", place, defaults.LineWidth),
            Offset = json.Vector(e, "offset", place, Vector2.Zero),
            Rotation = json.Number(e, "rotation", place, 0f),
        };
        Check(json, e, shape, place);
        return shape;
    }

    private static ShapeKind ReadKind(ContentJson json, JsonElement e, string place)
    {
        string text = json.String(e, place);
        if (string.Equals(text, "polyline", StringComparison.OrdinalIgnoreCase)) return ShapeKind.Line;
        // TryParse also takes numbers and comma lists: "2" would give Rectangle, and
        // "circle,ellipse" would combine 0 and 1 into Ellipse. Both pass IsDefined, so the letter
        // and comma tests turn them away. Empty text fails TryParse first, so text[0] is not
        // reached.
        if (Enum.TryParse(text, ignoreCase: true, out ShapeKind kind) && Enum.IsDefined(kind) && char.IsAsciiLetter(text[0]) && !text.Contains(',')) return kind;
        throw json.Error(place, $"unknown shape kind \"{text}\"; expected one of "
            + string.Join(", ", Enum.GetNames<ShapeKind>().Select(n => char.ToLowerInvariant(n[0]) + n[1..])));
    }

    private static Vector2[] ReadPoints(ContentJson json, JsonElement e, string place)
    {
        // A missing list reads as empty, which Check then rejects for polygons and lines through
        // its point counts.
        if (!e.TryGetProperty("points", out JsonElement points)) return System.Array.Empty<Vector2>();
        string at = ContentJson.Key(place, "points");
        json.Array(points, at);
        var list = new Vector2[points.GetArrayLength()];
        for (int i = 0; i < list.Length; i++) list[i] = json.Vector(points[i], ContentJson.Index(at, i));
        return list;
    }

    /// <summary>
    /// Takes the JSON element besides the finished shape, because a default hides a missing key: a
    /// circle without "radius" would pass as 0.5.
    /// </summary>
    private static void Check(ContentJson json, JsonElement e, VectorShape s, string place)
    {
        switch (s.Kind)
        {
            case ShapeKind.Circle:
                if (!e.TryGetProperty("radius", out _)) throw json.Error(place, "a circle needs \"radius\"");
                Positive(json, s.Radius, ContentJson.Key(place, "radius"));
                break;
            case ShapeKind.Polygon:
                if (s.Points.Count < 3) throw json.Error(ContentJson.Key(place, "points"), $"a polygon needs at least 3 points, got {s.Points.Count}");
                break;
            case ShapeKind.Line:
                if (s.Points.Count < 2) throw json.Error(ContentJson.Key(place, "points"), $"a line needs at least 2 points, got {s.Points.Count}");
                Positive(json, s.LineWidth, ContentJson.Key(place, "lineWidth"));
                break;
            // Ellipse, rectangle, rounded rectangle and capsule all take their extent from "size".
            default:
                if (!e.TryGetProperty("size", out _)) throw json.Error(place, $"a {Name(s.Kind)} needs \"size\"");
                Positive(json, s.Size.X, ContentJson.Index(ContentJson.Key(place, "size"), 0));
                Positive(json, s.Size.Y, ContentJson.Index(ContentJson.Key(place, "size"), 1));
                break;
        }
        if (s.OutlineWidth < 0f) throw json.Error(ContentJson.Key(place, "outlineWidth"), "must not be negative");
        // A negative radius is refused for every kind, the upper limit applies to rounded
        // rectangles alone: a size of 4 by 2 allows at most 1.
        if (s.CornerRadius < 0f || (s.Kind == ShapeKind.RoundedRectangle && s.CornerRadius > MathF.Min(s.Size.X, s.Size.Y) * 0.5f))
        {
            throw json.Error(ContentJson.Key(place, "cornerRadius"),
                $"must be from 0 to half the shorter side, got {s.CornerRadius.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    private static void Positive(ContentJson json, float value, string place)
    {
        if (value <= 0f) throw json.Error(place, $"must be above 0, got {value.ToString(CultureInfo.InvariantCulture)}");
    }

    private static string Name(ShapeKind kind) => char.ToLowerInvariant(kind.ToString()[0]) + kind.ToString()[1..];
}
