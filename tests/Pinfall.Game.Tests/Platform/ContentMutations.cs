/*
 * Turns one content file into a repeatable series of damaged copies, each paired with a
 * description of the damage. Of seeds a random generator from the file's path, then yields the
 * damage specific to JSON or sound, followed by the damage common to both. JSON damage works on
 * deep clones of the parsed tree, with Places listing the values that can be swapped; sound damage
 * overwrites header fields at fixed offsets. The sequences are lazy and share one generator, so
 * adding or reordering a draw changes the later mutations of that file.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pinfall.Game.Tests.Platform;

/// <summary>One broken version of a content file: what was done to it, and its bytes.</summary>
internal sealed record ContentMutation(string What, byte[] Bytes);

/// <summary>
/// Broken versions of a content file, a seeded sample of each kind of damage, the same on every run:
/// cut short, values of the wrong kind, bytes overwritten at random, nothing but random bytes, a value
/// nested absurdly deep, a 10 MB string; a sound also gets its header's fields spoiled one by one.
/// </summary>
internal static class ContentMutations
{
    /// <summary>Nesting far past any reader's limit.</summary>
    public const int DeepNesting = 100_000;

    public const int HugeStringLength = 10 * 1024 * 1024;

    /// <summary>
    /// Stands in the tree for raw text to be spliced in later; the control characters keep it from
    /// matching ordinary content.
    /// </summary>
    private const string Marker = "\u0001mutation\u0001";

    /// <summary>
    /// Lets files with comments or trailing commas be parsed; both are gone from the mutated
    /// copies, which are written anew from the tree.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static IEnumerable<ContentMutation> Of(string relativePath, byte[] original)
    {
        var random = new Random(StableSeed(relativePath));
        IEnumerable<ContentMutation> kinds = relativePath.EndsWith(".wav", StringComparison.Ordinal) ? OfSound(original, random) : OfJson(original, random);
        return kinds.Concat(Common(original, random));
    }

    /// <summary>A seed from the file's name that does not change between runs (string hashes do).</summary>
    public static int StableSeed(string text)
    {
        // An FNV-1a style hash taken over UTF-16 units; it relies on uint multiplication wrapping
        // round. The mask below clears the top bit, so the seed is never negative.
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7FFFFFFF);
    }

    /// <summary>
    /// ContentFuzzTests reads the descriptions to decide which versions must be refused ("emptied",
    /// a bare "N random bytes", "nested", "10 MB"), so rewording one changes what is tested.
    /// </summary>
    private static IEnumerable<ContentMutation> Common(byte[] original, Random random)
    {
        yield return new("emptied", []);
        for (int i = 0; i < 3; i++)
        {
            // The upper bound is exclusive, so at least the last byte goes from a file of two
            // bytes or more. An empty original would make Next throw.
            int cut = random.Next(1, original.Length);
            yield return new($"cut short at byte {cut}", original[..cut]);
        }
        for (int i = 0; i < 2; i++)
        {
            byte[] spoiled = (byte[])original.Clone();
            int length = random.Next(8, 64);
            // Keeps the run inside the file. When the file is shorter than the run, it starts at 0
            // and the loop stops at the end: with 40 bytes and a length of 60, all 40 are
            // overwritten.
            int at = random.Next(0, Math.Max(1, spoiled.Length - length));
            for (int j = at; j < Math.Min(spoiled.Length, at + length); j++) spoiled[j] = (byte)random.Next(256);
            yield return new($"{length} random bytes written at byte {at}", spoiled);
        }
        byte[] noise = new byte[random.Next(16, 4096)];
        random.NextBytes(noise);
        yield return new($"{noise.Length} random bytes", noise);
    }

    private static IEnumerable<ContentMutation> OfJson(byte[] original, Random random)
    {
        JsonNode root = JsonNode.Parse(original, documentOptions: Lenient) ?? throw new InvalidOperationException("an empty JSON file");
        List<Place> places = Places(root);

        for (int i = 0; i < 4; i++)
        {
            JsonNode copy = root.DeepClone();
            // A Place points into the tree it was listed from, so it must come from the clone. The
            // clone has the same shape as the root, which makes places.Count a valid bound.
            Place place = Places(copy)[random.Next(places.Count)];
            JsonNode? other = OtherKind(place.Value, random);
            string was = Kind(place.Value);
            Replace(copy, place, other);
            yield return new($"{place.Path}: {was} replaced by {Kind(other)}", Encoding.UTF8.GetBytes(copy.ToJsonString()));
        }

        Place deep = places[random.Next(places.Count)];
        bool arrays = random.Next(2) == 0;
        // Built as text because a tree this deep exceeds the depth the JSON writer accepts. The
        // arrays come to 200,000 characters and the objects to 600,001.
        string nested = arrays
            ? new string('[', DeepNesting) + new string(']', DeepNesting)
            : string.Concat(Enumerable.Repeat("{\"a\":", DeepNesting)) + "0" + new string('}', DeepNesting);
        yield return new($"{deep.Path}: replaced by {(arrays ? "arrays" : "objects")} nested {DeepNesting} deep", WithMarker(root, deep, nested));

        List<Place> strings = places.Where(p => p.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
        // A file without any string value has some other value replaced instead.
        Place text = strings.Count > 0 ? strings[random.Next(strings.Count)] : places[random.Next(places.Count)];
        string huge = "\"" + new string('x', HugeStringLength) + "\"";
        yield return new($"{text.Path}: replaced by a string of 10 MB", WithMarker(root, text, huge));
    }

    /// <summary>The document with the value at <paramref name="place"/> written as <paramref name="raw"/> JSON text.</summary>
    private static byte[] WithMarker(JsonNode root, Place place, string raw)
    {
        JsonNode copy = root.DeepClone();
        // The place belongs to the original tree, so its counterpart in the clone is looked up by
        // path.
        Replace(copy, Places(copy).First(p => p.Path == place.Path), JsonValue.Create(Marker));
        string text = copy.ToJsonString();
        // Serializing the marker gives it the same quotes and escapes as in the document text, so
        // the search finds it and the quotes are replaced along with it.
        string quoted = JsonSerializer.Serialize(Marker);
        int at = text.IndexOf(quoted, StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, at), raw, text.AsSpan(at + quoted.Length)));
    }

    private static IEnumerable<ContentMutation> OfSound(byte[] original, Random random)
    {
        // The cuts fall after the RIFF tag, one byte before the end of the WAVE form, just before
        // the format tag, and one byte short of the 44-byte header.
        foreach (int cut in new[] { 4, 11, 20, 43 })
            if (cut < original.Length) yield return new($"cut short at byte {cut}", original[..cut]);
        // The header's fields, as the game's own sounds lay them out: RIFF, fmt at 12, data at 36.
        (string Field, int Offset, int Size, long Value)[] fields =
        [
            ("RIFF tag", 0, 4, 0x46464952 ^ 0x20202020),
            ("WAVE form", 8, 4, 0x45564157 ^ 0x20202020),
            ("fmt chunk size", 16, 4, 0xFFFFFFF0),
            ("format tag", 20, 2, 3),
            ("channel count", 22, 2, 0),
            ("channel count", 22, 2, 7),
            ("sample rate", 24, 4, 0),
            ("sample rate", 24, 4, 0xFFFFFFFF),
            ("bits per sample", 34, 2, 24),
            ("bits per sample", 34, 2, 0),
            ("data chunk size", 40, 4, 0xFFFFFFF0),
            ("data chunk size", 40, 4, random.NextInt64(original.Length, uint.MaxValue)),
        ];
        // Flipping bit 0x20 in each byte of the two tags only turns their capitals into lower
        // case. The random data size is at least the whole file's length, so it promises more than
        // can follow the header.
        foreach ((string field, int offset, int size, long value) in fields)
        {
            if (offset + size > original.Length) continue;
            byte[] spoiled = (byte[])original.Clone();
            if (size == 2) BinaryPrimitives.WriteUInt16LittleEndian(spoiled.AsSpan(offset), (ushort)value);
            else BinaryPrimitives.WriteUInt32LittleEndian(spoiled.AsSpan(offset), (uint)value);
            yield return new($"{field} set to {value}", spoiled);
        }
    }

    /// <summary>
    /// Key is set for a member of an object and Index for an element of an array, the other being
    /// null or -1. A null Value is a JSON null.
    /// </summary>
    private sealed record Place(string Path, JsonNode? Parent, string? Key, int Index, JsonNode? Value);

    /// <summary>Every value in the tree below the root, in document order, with where it sits.</summary>
    private static List<Place> Places(JsonNode root)
    {
        var list = new List<Place>();
        var stack = new Stack<(JsonNode Node, string Path)>();
        stack.Push((root, "$"));
        while (stack.Count > 0)
        {
            (JsonNode node, string path) = stack.Pop();
            var children = new List<(JsonNode?, string, string?, int)>();
            if (node is JsonObject obj)
            {
                foreach ((string key, JsonNode? value) in obj) children.Add((value, $"{path}.{key}", key, -1));
            }
            else if (node is JsonArray array)
            {
                for (int i = 0; i < array.Count; i++) children.Add((array[i], $"{path}[{i}]", null, i));
            }
            // A node's children are listed together before any of them is entered:
            // {"a":{"b":1},"c":2} gives $.a, $.c, $.a.b.
            foreach ((JsonNode? value, string at, string? key, int index) in children)
            {
                list.Add(new Place(at, node, key, index, value));
            }
            // Pushed last to first, so that the first child is popped next. Nulls have nothing
            // below them and are left out.
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (children[i].Item1 is { } child) stack.Push((child, children[i].Item2));
            }
        }
        // A root with no children still yields one place, but it has no parent and Replace throws
        // for it.
        if (list.Count == 0) list.Add(new Place("$", null, null, -1, root));
        return list;
    }

    private static void Replace(JsonNode root, Place place, JsonNode? value)
    {
        // A JsonNode can have only one parent, so the value must be a fresh node that sits in no
        // other tree.
        if (place.Parent is JsonObject obj) obj[place.Key!] = value;
        else if (place.Parent is JsonArray array) array[place.Index] = value;
        else throw new InvalidOperationException($"{place.Path} cannot be replaced in {Kind(root)}");
    }

    private static JsonNode? OtherKind(JsonNode? value, Random random)
    {
        string kind = Kind(value);
        Func<JsonNode?>[] makers =
        [
            () => JsonValue.Create(-123456789012.5),
            () => JsonValue.Create("not what was meant"),
            () => JsonValue.Create(true),
            () => null,
            () => new JsonObject { ["unexpected"] = 1 },
            () => new JsonArray(1, "two", null),
        ];
        // The six makers produce six different kinds, so at most one of them is ever rejected and
        // the loop soon ends.
        while (true)
        {
            JsonNode? other = makers[random.Next(makers.Length)]();
            if (Kind(other) != kind) return other;
        }
    }

    /// <summary>
    /// OtherKind compares these words, so true and false count as the same kind and one never
    /// replaces the other.
    /// </summary>
    private static string Kind(JsonNode? value) => value switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "an array",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            _ => "a boolean",
        },
        _ => "nothing",
    };
}
