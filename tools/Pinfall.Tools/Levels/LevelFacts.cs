using System.Text.Json;

namespace Pinfall.Tools.Levels;

/// <summary>
/// What a level's template files say, read as JSON without building anything: every tag a node or an
/// override gives, and every component a file adds or overrides with the text values of the fields it
/// sets. The level's own file and each template it nests (at any depth) are read once.
/// </summary>
internal sealed class LevelFacts
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string root;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    private LevelFacts(string root) => this.root = root;

    /// <summary>Every tag given anywhere in the files.</summary>
    public HashSet<string> Tags { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Each component named in the files, by simple class name, with the fields set there that hold text;
    /// <c>Override</c> when it is an override of a nested copy's component rather than one the file adds.
    /// </summary>
    public List<(string Type, IReadOnlyDictionary<string, string> Fields, bool Override)> Components { get; } = new();

    /// <summary>
    /// Reads the template at content path <paramref name="path"/> under <paramref name="contentRoot"/> and
    /// what it nests; a missing or unreadable file throws <see cref="LevelLoadException"/> naming it.
    /// </summary>
    public static LevelFacts Read(string contentRoot, string path)
    {
        var facts = new LevelFacts(contentRoot);
        facts.File(path);
        return facts;
    }

    private void File(string path)
    {
        if (!read.Add(path)) return;
        string file = Path.Combine(root, path + ".json");
        try
        {
            using JsonDocument doc = JsonDocument.Parse(System.IO.File.ReadAllText(file), Options);
            Node(doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new LevelLoadException($"{path}.json: cannot be surveyed: {e.Message}");
        }
    }

    /// <summary>A node, or a node of overrides on a nested copy: both have the same keys.</summary>
    private void Node(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        if (Text(node, "tag") is { } tag) Tags.Add(tag);
        if (Text(node, "template") is { } nested) File(nested);
        if (node.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind == JsonValueKind.Array)
            {
                Each(components, Component);
            }
            else if (components.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in components.EnumerateObject())
                {
                    if (p.Name == "add") Each(p.Value, Component);
                    else Add(p.Name, p.Value, overrides: true);
                }
            }
        }
        if (node.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind == JsonValueKind.Array)
            {
                Each(children, Node);
            }
            else if (children.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in children.EnumerateObject())
                {
                    if (p.Name == "add") Each(p.Value, Node);
                    else Node(p.Value);
                }
            }
        }
    }

    private void Component(JsonElement component)
    {
        if (Text(component, "type") is { } type) Add(type, component, overrides: false);
    }

    private void Add(string type, JsonElement fields, bool overrides)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (fields.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in fields.EnumerateObject())
                if (p.Name != "type" && p.Value.ValueKind == JsonValueKind.String) texts[p.Name] = p.Value.GetString()!;
        }
        // A full name ("Pinfall.Game.Characters.Hero", nested with '+' or '.') counts by its class name.
        string simple = type[(type.LastIndexOfAny(['.', '+']) + 1)..];
        Components.Add((simple, texts, overrides));
    }

    private static void Each(JsonElement list, Action<JsonElement> visit)
    {
        if (list.ValueKind != JsonValueKind.Array) return;
        foreach (JsonElement item in list.EnumerateArray()) visit(item);
    }

    private static string? Text(JsonElement obj, string key)
        => obj.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
