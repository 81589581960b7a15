/*
 * Wraps a JsonElement with its file name and path, so that checking a value and reporting where it
 * went wrong are one step. Parse yields the root cursor; Field, Entries and Items step down to
 * children, each extending the path; the scalar readers then check the kind before converting. A
 * failed check throws the exception built by Error, so reading stops at the first fault. Cursors
 * only view the JsonDocument, which must stay undisposed while they are read.
 */
using System.Globalization;
using System.Text.Json;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Animation;

/// <summary>
/// A JSON value with its place in the file ("$.layers[0].states[2]"), so that every complaint about an
/// animator file can say where it is.
/// </summary>
internal readonly struct JsonCursor
{
    private readonly string file;

    public JsonCursor(string file, JsonElement element, string path)
    {
        this.file = file;
        Element = element;
        Path = path;
    }

    public JsonElement Element { get; }

    /// <summary>Where the value sits, in "$.a[0].b" form.</summary>
    public string Path { get; }

    public JsonValueKind Kind => Element.ValueKind;

    public ContentException Error(string message) => new($"{file}: {Path}: {message}");

    /// <summary>Parses a whole file; a syntax error names the line and column.</summary>
    public static JsonCursor Parse(string file, string text, out JsonDocument document)
    {
        // The caller receives the document and has to dispose it, but only after the last read
        // through any cursor made from it.
        document = JsonFile.Parse(text, file);
        return new JsonCursor(file, document.RootElement, "$");
    }

    // ---- objects ----

    /// <summary>Checks this is an object whose fields are all among <paramref name="allowed"/>, each once.</summary>
    public JsonCursor ExpectObject(params string[] allowed)
    {
        if (Kind != JsonValueKind.Object) throw Error($"expected an object, found {Describe()}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in Element.EnumerateObject())
        {
            // Matching is ordinal, so "Speed" is unknown where "speed" is allowed. Child is given
            // no value here because Error needs only the path.
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Child(p.Name).Error($"unknown field '{p.Name}' (expected one of: {string.Join(", ", allowed)})");
            if (!seen.Add(p.Name)) throw Child(p.Name).Error($"duplicate field '{p.Name}'");
        }
        return this;
    }

    /// <summary>
    /// An explicit null counts as absent, so optional fields fall back and Field reports it as
    /// missing. The element must be an object, or TryGetProperty throws its own exception without a
    /// path; ExpectObject beforehand ensures that, and also rules out duplicates, of which the
    /// lookup would silently take the last.
    /// </summary>
    public bool TryField(string name, out JsonCursor field)
    {
        if (Element.TryGetProperty(name, out JsonElement value) && value.ValueKind != JsonValueKind.Null)
        {
            field = Child(name, value);
            return true;
        }
        // A default cursor has neither file nor path, so it must not be used after a false result.
        field = default;
        return false;
    }

    public JsonCursor Field(string name)
        => TryField(name, out JsonCursor field) ? field : throw Error($"missing field '{name}'");

    /// <summary>The fields of an object whose names are free (a table of clips), in file order, each once.</summary>
    public IReadOnlyList<(string Name, JsonCursor Value)> Entries()
    {
        if (Kind != JsonValueKind.Object) throw Error($"expected an object, found {Describe()}");
        var list = new List<(string, JsonCursor)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in Element.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Child(p.Name).Error($"duplicate field '{p.Name}'");
            list.Add((p.Name, Child(p.Name, p.Value)));
        }
        return list;
    }

    // ---- arrays ----

    public IReadOnlyList<JsonCursor> Items()
    {
        if (Kind != JsonValueKind.Array) throw Error($"expected an array, found {Describe()}");
        var list = new List<JsonCursor>(Element.GetArrayLength());
        int i = 0;
        // Nulls stay in the list as cursors, keeping indexes true to the file; the third item of
        // "$.layers" gets "$.layers[2]".
        foreach (JsonElement e in Element.EnumerateArray()) list.Add(new JsonCursor(file, e, $"{Path}[{i++}]"));
        return list;
    }

    // ---- scalars ----

    public string String()
    {
        if (Kind != JsonValueKind.String) throw Error($"expected a string, found {Describe()}");
        return Element.GetString()!;
    }

    /// <summary>
    /// Rejects blank text but returns the string untrimmed, so surrounding spaces remain part of
    /// the name.
    /// </summary>
    public string Name()
    {
        string s = String();
        if (s.Trim().Length == 0) throw Error("a name may not be empty");
        return s;
    }

    public double Number()
    {
        if (Kind != JsonValueKind.Number) throw Error($"expected a number, found {Describe()}");
        double d = Element.GetDouble();
        // A literal such as 1e999 is valid JSON but overflows to infinity in GetDouble, which
        // would otherwise spread through later arithmetic.
        if (!double.IsFinite(d)) throw Error("the number is out of range");
        return d;
    }

    public double NonNegative()
    {
        double d = Number();
        if (d < 0) throw Error($"must not be negative, found {Format(d)}");
        return d;
    }

    public bool Bool()
    {
        if (Kind is not (JsonValueKind.True or JsonValueKind.False)) throw Error($"expected true or false, found {Describe()}");
        return Element.GetBoolean();
    }

    /// <summary>
    /// The fallback covers only an absent or null field; a value of the wrong kind still throws.
    /// </summary>
    public string StringOr(string name, string fallback) => TryField(name, out JsonCursor f) ? f.String() : fallback;
    public double NumberOr(string name, double fallback) => TryField(name, out JsonCursor f) ? f.Number() : fallback;
    public bool BoolOr(string name, bool fallback) => TryField(name, out JsonCursor f) ? f.Bool() : fallback;

    /// <summary>
    /// Rounds to at most five decimals, with a point in every culture: 1.2345678 gives "1.23457"
    /// and 2 gives "2".
    /// </summary>
    public static string Format(double d) => d.ToString("0.#####", CultureInfo.InvariantCulture);

    private JsonCursor Child(string name) => Child(name, default);

    private JsonCursor Child(string name, JsonElement value) => new(file, value, TemplateText.Key(Path, name));

    /// <summary>
    /// Numbers appear as spelled in the file, so 1e3 is not reported as 1000. The last case covers
    /// an undefined element, as in a default cursor.
    /// </summary>
    private string Describe() => Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {TemplateText.Quote(Element.GetString()!)}",
        JsonValueKind.Number => $"the number {Element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => Element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
