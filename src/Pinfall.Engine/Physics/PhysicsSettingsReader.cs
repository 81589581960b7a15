/*
 * Turns the text of the settings file into a `PhysicsSettings`. `Read` loads the file and `Parse`
 * hands the document's root to a new `Reader`, which walks it once and fills the settings as it
 * goes. Settings the file leaves out keep the defaults of `PhysicsSettings`. Layer names are
 * collected first and the ignore pairs resolved against them last, whatever their order in the
 * file. The first mistake throws, so a caller never receives half-read settings.
 */
using System.Numerics;
using System.Text.Json;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Physics;

/// <summary>
/// Parses physics.json. Every mistake becomes a <see cref="ContentException"/> naming the file and the
/// place in it ("physics.json: $.ignore[1][0]: ..."), so a typo fails loudly when the world is made.
/// </summary>
internal static class PhysicsSettingsReader
{

    public static PhysicsSettings Read(string file)
    {
        // Only the bare file name goes into error messages, not the folder path.
        string name = Path.GetFileName(file);
        return Parse(JsonFile.ReadText(file, name), name);
    }

    /// <summary>
    /// The document is disposed on return, so the settings may hold only values copied out of it,
    /// never a `JsonElement`.
    /// </summary>
    public static PhysicsSettings Parse(string text, string name)
    {
        using JsonDocument doc = JsonFile.Parse(text, name);
        return new Reader(name).ReadRoot(doc.RootElement);
    }

    /// <summary>
    /// Holds the state of one parse; a second parse needs a new instance, or names and settings
    /// would carry over.
    /// </summary>
    private sealed class Reader
    {
        private readonly string file;
        private readonly PhysicsSettings settings = new();
        /// <summary>
        /// Finds a layer's number from its name, which `PhysicsSettings` cannot do; used to spot
        /// reused names and to resolve the ignore pairs.
        /// </summary>
        private readonly LayerTable names = new();

        public Reader(string file) => this.file = file;

        /// <summary>
        /// Returns the exception instead of throwing it, so `throw` stays visible at the call and
        /// the compiler knows the path ends there. The place `ignore[1][0]` is reported as
        /// `$.ignore[1][0]`.
        /// </summary>
        private ContentException Error(string place, string message) => new($"{file}: $.{place}: {message}");

        public PhysicsSettings ReadRoot(JsonElement root)
        {
            // Built without `Error`, which would add a dot after the `$` although the mistake is
            // at the root itself.
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: $: expected an object of settings");
            JsonElement? ignore = null;
            foreach (JsonProperty p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "gravity": settings.Gravity = ReadVector(p.Value, "gravity"); break;
                    case "queriesHitTriggers": settings.QueriesHitTriggers = ReadBool(p.Value, p.Name); break;
                    case "queriesStartInColliders": settings.QueriesStartInColliders = ReadBool(p.Value, p.Name); break;
                    case "layers": ReadLayers(p.Value); break;
                    case "ignore": ignore = p.Value; break;
                    // Accepted with a value of any kind and skipped, leaving room for a note in
                    // the file.
                    case "about": break;
                    default: throw Error(p.Name, "unknown setting (expected gravity, queriesHitTriggers, queriesStartInColliders, layers, ignore or about)");
                }
            }
            // Pairs name layers, so they are read once every layer has its name.
            if (ignore is { } pairs) ReadIgnore(pairs);
            return settings;
        }

        private Vector2 ReadVector(JsonElement e, string place)
        {
            // The kind is tested first because `GetArrayLength` throws its own exception on
            // anything but an array.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
                throw Error(place, "expected [x, y]");
            return new Vector2(ReadFloat(e[0], place + "[0]"), ReadFloat(e[1], place + "[1]"));
        }

        private float ReadFloat(JsonElement e, string place)
        {
            // The finite test matters because a number too large for a float, such as 1e99, can
            // parse successfully as infinity.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
                throw Error(place, $"expected a number, found {Describe(e)}");
            return v;
        }

        private bool ReadBool(JsonElement e, string place)
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Error(place, $"expected true or false, found {Describe(e)}");
            return e.GetBoolean();
        }

        private void ReadLayers(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Error("layers", "expected a list of { \"layer\": n, \"name\": \"...\" }");
            // Catches a layer listed twice. The name check below cannot: two entries giving layer
            // 8 the same name find that name on layer 8 itself and pass.
            var seen = new bool[32];
            int index = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                string place = $"layers[{index++}]";
                if (item.ValueKind != JsonValueKind.Object) throw Error(place, "expected { \"layer\": n, \"name\": \"...\" }");
                // Null means the field has not been seen, which keeps a missing layer apart from
                // layer 0, a valid number.
                int? layer = null;
                string? layerName = null;
                foreach (JsonProperty p in item.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "layer":
                            // The range matches the 32 entries of the settings' arrays and the 32
                            // bits of a mask; a fraction such as 8.5 fails `TryGetInt32`.
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n) || n is < 0 or > 31)
                                throw Error(place + ".layer", $"expected a whole number 0 to 31, found {Describe(p.Value)}");
                            layer = n;
                            break;
                        case "name":
                            if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                                throw Error(place + ".name", $"expected a layer name, found {Describe(p.Value)}");
                            layerName = p.Value.GetString();
                            break;
                        // Accepted but not read, like `about` at the root.
                        case "use":
                            break;
                        default:
                            throw Error($"{place}.{p.Name}", "unknown field (expected layer, name or use)");
                    }
                }
                if (layer is null) throw Error(place, "missing \"layer\"");
                if (layerName is null) throw Error(place, "missing \"name\"");
                if (seen[layer.Value]) throw Error(place, $"layer {layer} is named twice");
                seen[layer.Value] = true;
                int other = names.NameToLayer(layerName);
                // A name must lead to one layer only, or an ignore pair using it would be
                // ambiguous. Finding the name on this same layer is no conflict.
                if (other >= 0 && other != layer.Value)
                    throw Error(place, $"the name '{layerName}' is already used by layer {other}");
                // Stored twice: in the table for lookups during this parse, and in the settings
                // for whoever receives them.
                names.SetName(layer.Value, layerName);
                settings.SetLayerName(layer.Value, layerName);
            }
        }

        /// <summary>
        /// Must run after `ReadLayers`, since names are resolved through the table it fills. All
        /// masks start with every bit set; a pair naming layers 8 and 9 clears bit 9 in layer 8's
        /// mask and bit 8 in layer 9's, so the order within a pair does not matter. Naming one
        /// layer twice makes its own members pass through each other.
        /// </summary>
        private void ReadIgnore(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Error("ignore", "expected a list of [\"LayerA\", \"LayerB\"] pairs");
            int index = 0;
            foreach (JsonElement pair in e.EnumerateArray())
            {
                string place = $"ignore[{index++}]";
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    throw Error(place, "expected a pair of layer names [\"LayerA\", \"LayerB\"]");
                int a = ReadLayerName(pair[0], place + "[0]");
                int b = ReadLayerName(pair[1], place + "[1]");
                settings.SetIgnored(a, b, ignore: true);
            }
        }

        private int ReadLayerName(JsonElement e, string place)
        {
            if (e.ValueKind != JsonValueKind.String) throw Error(place, $"expected a layer name, found {Describe(e)}");
            string layerName = e.GetString()!;
            int layer = names.NameToLayer(layerName);
            // An empty name is refused whatever the lookup returns, because `ReadLayers` accepts
            // no blank names either.
            if (layer < 0 || layerName.Length == 0) throw Error(place, $"no layer is named '{layerName}'");
            return layer;
        }

        /// <summary>
        /// Words the offending value for an error message. Simple values are shown as found, while
        /// lists and objects are named only by kind, so a large one cannot flood the message.
        /// </summary>
        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => TemplateText.Quote(e.GetString()!),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => "nothing",
        };
    }
}
