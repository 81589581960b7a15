using System.Text;
using System.Text.Json;

namespace Pinfall.Engine.Content;

/// <summary>
/// How every JSON file of the content folder is read (templates, animators, skeletons, sprites, the
/// physics settings): comments and trailing commas allowed, at most <see cref="MaxDepth"/> levels of
/// nesting and texts of at most <see cref="MaxTextBytes"/>. A file that breaks any of that, is not UTF-8
/// or cannot be read is a <see cref="ContentException"/> naming the file and the JSON path of the place
/// (<c>Levels/Level_003.json: $.children[2].name: ...</c>), so a damaged file is refused at once and never
/// takes the reader down with it, however deep or large the damage.
/// </summary>
internal static class JsonFile
{
    /// <summary>Deeper nesting than any content file has, and shallow enough that no reader's recursion runs out of stack.</summary>
    public const int MaxDepth = 64;

    /// <summary>The longest text (a string or a key) a content file may hold, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 16 * 1024;

    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes of <paramref name="file"/>; <paramref name="display"/> names it in messages.</summary>
    public static byte[] Read(string file, string display)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{display}: $: cannot be read ({e.Message})", e);
        }
    }

    /// <summary>The text of <paramref name="file"/>, which must be UTF-8 (a byte order mark is dropped).</summary>
    public static string ReadText(string file, string display)
    {
        ReadOnlySpan<byte> bytes = WithoutMark(Read(file, display));
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentException($"{display}: $: not UTF-8 text (byte {e.Index + 1} cannot start or continue a character)", e);
        }
    }

    /// <summary>Parses a content file's text; see the class summary for what it refuses.</summary>
    public static JsonDocument Parse(string text, string display) => Parse(Encoding.UTF8.GetBytes(text), display);

    /// <summary>Parses a content file's UTF-8 bytes; see the class summary for what it refuses.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string display)
    {
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser's own message ends with its zero-based position; ours counts from one.
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            // The parser quotes what it found, which in a damaged file may be a long run of garbage.
            if (reason.Length > 160) reason = reason[..157] + "...";
            throw new ContentException(
                $"{display}: {PlaceOfError(utf8.Span)}: not valid JSON at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: {reason}", e);
        }
        try
        {
            CheckTexts(utf8.Span, display);
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    private static ReadOnlySpan<byte> WithoutMark(ReadOnlySpan<byte> bytes) => bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>Refuses the first string or key longer than <see cref="MaxTextBytes"/>, at its place.</summary>
    private static void CheckTexts(ReadOnlySpan<byte> json, string display)
    {
        var reader = new Utf8JsonReader(json, ReaderOptions);
        var place = new Place();
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueSpan.Length > MaxTextBytes)
            {
                string what = reader.TokenType == JsonTokenType.PropertyName ? "a key" : "a string";
                if (reader.TokenType == JsonTokenType.PropertyName) place.Step(ref reader);
                throw new ContentException(
                    $"{display}: {place.Path}: {what} of {reader.ValueSpan.Length} bytes, longer than the {MaxTextBytes / 1024} KiB a text in content may be");
            }
            place.Step(ref reader);
        }
    }

    /// <summary>The JSONPath of the value being read when the text stopped making sense.</summary>
    private static string PlaceOfError(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, ReaderOptions);
        var place = new Place();
        try
        {
            while (reader.Read()) place.Step(ref reader);
        }
        catch (JsonException)
        {
            // Expected: the reader stops where the document parse did.
        }
        return place.Path;
    }

    /// <summary>Follows a token stream and knows the JSONPath of the value being read.</summary>
    private sealed class Place
    {
        // Per open container: its items seen so far (arrays) or its last key (objects).
        private readonly List<(bool IsArray, int Items, string? Key)> open = new();

        public void Step(ref Utf8JsonReader reader)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    // Lenient decoding: a key of broken UTF-8 still names its place.
                    open[^1] = (false, 0, Encoding.UTF8.GetString(reader.ValueSpan));
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    CountItem();
                    open.Add((reader.TokenType == JsonTokenType.StartArray, 0, null));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.RemoveAt(open.Count - 1);
                    break;
                default:
                    CountItem();
                    break;
            }
        }

        /// <summary>Where the value being read (or about to be) sits.</summary>
        public string Path
        {
            get
            {
                string at = "$";
                for (int i = 0; i < open.Count; i++)
                {
                    (bool isArray, int items, string? key) = open[i];
                    // An inner container is the last item started; at the top, the value is the next one.
                    if (isArray) at = TemplateText.Index(at, i == open.Count - 1 ? items : Math.Max(items - 1, 0));
                    else if (key is not null) at = TemplateText.Key(at, key);
                }
                return at;
            }
        }

        private void CountItem()
        {
            if (open.Count > 0 && open[^1].IsArray) open[^1] = (true, open[^1].Items + 1, null);
        }
    }
}
