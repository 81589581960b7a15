using System.Text.Json;

namespace Pinfall.Engine.Content;

/// <summary>Reads a template file, checks all of it and turns it into a <see cref="Template"/>.</summary>
internal static class TemplateLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <param name="path">Content path without extension, already normalized by the library.</param>
    /// <param name="file">The file on disk.</param>
    public static Template Load(ContentLibrary library, string path, string file)
    {
        string display = path + ".json";
        TemplateLoadChain.Frame frame = TemplateLoadChain.Enter(library, path);
        try
        {
            byte[] bytes = Read(file, display);
            using JsonDocument document = Parse(bytes, display);
            var compiler = new TemplateCompiler(library, path, display, frame);
            return new Template(path, compiler.Compile(document.RootElement));
        }
        finally
        {
            TemplateLoadChain.Leave(frame);
        }
    }

    private static byte[] Read(string file, string display)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{display}: cannot be read ({e.Message})", e);
        }
    }

    private static JsonDocument Parse(byte[] bytes, string display)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser's own message ends with its zero-based position; ours counts from one.
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new ContentException(
                $"{display}: {PlaceOfError(json.Span)}: invalid JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {reason}", e);
        }
    }

    /// <summary>The JSONPath of the value being read when the text stopped making sense.</summary>
    private static string PlaceOfError(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            AllowTrailingCommas = DocumentOptions.AllowTrailingCommas,
            CommentHandling = DocumentOptions.CommentHandling,
        });
        // Per open container: its items seen so far (arrays) or its last key (objects).
        var open = new List<(bool IsArray, int Items, string? Key)>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        open[^1] = (false, 0, reader.GetString());
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        CountItem(open);
                        open.Add((reader.TokenType == JsonTokenType.StartArray, 0, null));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        break;
                    default:
                        CountItem(open);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Expected: the reader stops where the document parse did.
        }
        string at = "$";
        for (int i = 0; i < open.Count; i++)
        {
            (bool isArray, int items, string? key) = open[i];
            // An inner container is the last item started; at the top, the failing item is the next one.
            if (isArray) at = TemplateText.Index(at, i == open.Count - 1 ? items : Math.Max(items - 1, 0));
            else if (key is not null) at = TemplateText.Key(at, key);
        }
        return at;
    }

    private static void CountItem(List<(bool IsArray, int Items, string? Key)> open)
    {
        if (open.Count > 0 && open[^1].IsArray) open[^1] = (true, open[^1].Items + 1, null);
    }
}
