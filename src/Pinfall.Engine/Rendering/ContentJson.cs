/*
 * Turns JSON elements into checked strings, numbers, vectors and colours, or fails with an error
 * that says where the value sits. ParseRoot comes first and yields the root; callers then walk
 * down it, passing each reader an element and the place text that Key and Index extend at each
 * step. The readers that take an object and a key look the key up and hand its value to the
 * matching single-element reader. Only the file name is held between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// Reading of the art files (sprites, skeletons): every problem becomes a <see cref="ContentException"/>
/// that names the file and the place in it ("$.bones[2].parent").
/// </summary>
internal sealed class ContentJson
{
    public ContentJson(string file) => File = file;

    /// <summary>The file as messages name it ("Skeletons/Hero.json").</summary>
    public string File { get; }

    /// <summary>The root of the text, which must be an object.</summary>
    public JsonElement ParseRoot(string text)
    {
        JsonElement root;
        // Disposing the document invalidates its elements, so the root is cloned to stay readable
        // after this line.
        using (JsonDocument doc = JsonFile.Parse(text, File)) root = doc.RootElement.Clone();
        Object(root, "$");
        return root;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a
    /// conditional or ?? expression.
    /// </summary>
    public ContentException Error(string place, string problem) => new($"{File}: {place}: {problem}");

    public static string Key(string place, string key) => TemplateText.Key(place, key);

    /// <summary>
    /// Index("$.bones", 2) gives "$.bones[2]".
    /// </summary>
    public static string Index(string place, int index) => $"{place}[{index}]";

    /// <summary>
    /// Run this before the keyed readers on any nested element: TryGetProperty and EnumerateObject
    /// throw InvalidOperationException, with no file or place, on anything but an object.
    /// </summary>
    public void Object(JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(place, "expected an object, got " + Describe(e));
    }

    public void Array(JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(place, "expected an array, got " + Describe(e));
    }

    /// <summary>Rejects keys other than <paramref name="known"/>, so a typo is not silently ignored.</summary>
    public void OnlyKeys(JsonElement obj, string place, params string[] known)
    {
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            // The match is exact, so a key differing only in case is rejected too.
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Error(Key(place, p.Name), $"unknown key; expected one of {string.Join(", ", known)}");
        }
    }

    /// <summary>
    /// Checks presence only: an explicit null is returned as an element, and the reader given it
    /// decides.
    /// </summary>
    public JsonElement Required(JsonElement obj, string key, string place)
        => obj.TryGetProperty(key, out JsonElement v) ? v : throw Error(place, $"missing \"{key}\"");

    public string String(JsonElement e, string place)
        => e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s
            ? s
            : throw Error(place, "expected a non-empty string, got " + Describe(e));

    public string? OptionalString(JsonElement obj, string key, string place)
    {
        // A missing key and an explicit null both mean absent, while an empty string still fails
        // in String.
        if (!obj.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null) return null;
        return String(v, Key(place, key));
    }

    public float Number(JsonElement e, string place)
    {
        // A literal such as 1e999 can parse to infinity, hence the finite check on top of the kind
        // check.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Error(place, "expected a number, got " + Describe(e));
        return (float)d;
    }

    /// <summary>
    /// The fallback covers a missing key only; an explicit null reaches the reader and is an error.
    /// </summary>
    public float Number(JsonElement obj, string key, string place, float fallback)
        => obj.TryGetProperty(key, out JsonElement v) ? Number(v, Key(place, key)) : fallback;

    /// <summary>A point or size written as [x, y].</summary>
    public Vector2 Vector(JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw Error(place, "expected [x, y], got " + Describe(e));
        return new Vector2(Number(e[0], Index(place, 0)), Number(e[1], Index(place, 1)));
    }

    public Vector2 Vector(JsonElement obj, string key, string place, Vector2 fallback)
        => obj.TryGetProperty(key, out JsonElement v) ? Vector(v, Key(place, key)) : fallback;

    /// <summary>A colour written as "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public Color Color(JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Mathematics.Color.TryParseHex(e.GetString()!, out Color c)) return c;
            throw Error(place, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got " + Describe(e));
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            Span<float> v = stackalloc float[4];
            // Alpha starts opaque, so [1, 0, 0] reads as (1, 0, 0, 1); a fourth entry overwrites
            // it.
            v[3] = 1f;
            for (int i = 0; i < e.GetArrayLength(); i++)
            {
                v[i] = Number(e[i], Index(place, i));
                // The error points at the single channel, such as "[3]" for alpha, not at the
                // whole colour.
                if (v[i] is < 0f or > 1f) throw Error(Index(place, i), $"a colour channel is 0 to 1, got {v[i].ToString(CultureInfo.InvariantCulture)}");
            }
            return new Color(v[0], v[1], v[2], v[3]);
        }
        throw Error(place, "expected a colour \"#RRGGBB\" or [r, g, b, a], got " + Describe(e));
    }

    public Color Color(JsonElement obj, string key, string place, Color fallback)
        => obj.TryGetProperty(key, out JsonElement v) ? Color(v, Key(place, key)) : fallback;

    public static string Describe(JsonElement e) => Pinfall.Engine.Content.TemplateText.Describe(e);
}
