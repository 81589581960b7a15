/*
 * Turns the JSON text of a skeleton into a SkeletonData, stopping with an error that names the
 * JSON path at the first problem found. The static Read makes one reader per file, and the private
 * Read runs the steps in order of dependency: bones, slots, skins, the check of setup attachments,
 * then animations. Steps leave their results in the reader's fields, where later ones turn names
 * into positions: slots look up bones, skins look up slots. Bones are reordered so that parents
 * precede children, while slots keep the file's order, which is also their draw order.
 */
using System.Globalization;
using System.Text.Json;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Skeletons;

/// <summary>
/// The skeleton file. Bones may come in any order; slots are listed back to front. Keys are compact
/// arrays: <c>[time, value..., curve?]</c> with curve "linear" (the default), "stepped" or "easeInOut".
/// <code>
/// { "bones": [ { "name": "hip" }, { "name": "arm", "parent": "hip", "x": 0.2, "rotation": 90, "length": 0.3 } ],
///   "slots": [ { "name": "arm", "bone": "arm", "attachment": "sleeve", "color": "#FFFFFF" } ],
///   "skins": [ { "name": "default", "attachments": { "arm": { "sleeve": { "kind": "capsule", "size": [0.3, 0.1] } } } } ],
///   "animations": [ { "name": "wave", "duration": 1,
///     "timelines": [ { "bone": "arm", "rotate": [[0, 0], [0.5, 40, "easeInOut"], [1, 0]] },
///                    { "slot": "arm", "attachment": [[0, "sleeve"], [0.8, null]] } ] } ] }
/// </code>
/// Bone timelines: rotate [t, degrees], translate [t, x, y], scale [t, x, y], relative to the setup pose.
/// Slot timelines: color [t, colour], attachment [t, name or null] (always stepped).
/// </summary>
internal sealed partial class SkeletonDataReader
{
    private static readonly string[] BoneProperties = { "rotate", "translate", "scale" };
    private static readonly string[] SlotProperties = { "color", "attachment" };
    /// <summary>
    /// Repeats BoneProperties with the target key "bone" in front, as SlotTimelineKeys does for
    /// slots, so a new property belongs in both lists.
    /// </summary>
    private static readonly string[] BoneTimelineKeys = { "bone", "rotate", "translate", "scale" };
    private static readonly string[] SlotTimelineKeys = { "slot", "color", "attachment" };

    private readonly ContentJson json;
    /// <summary>
    /// Maps a bone's name to its position in the sorted bones array, not in the file. Ordinal
    /// comparison makes names case-sensitive: "Arm" and "arm" are two bones.
    /// </summary>
    private readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> slotIndex = new(StringComparer.Ordinal);
    private BoneData[] bones = Array.Empty<BoneData>();
    private SlotData[] slots = Array.Empty<SlotData>();
    private SkeletonSkin[] skins = Array.Empty<SkeletonSkin>();

    private SkeletonDataReader(string file) => json = new ContentJson(file);

    /// <summary>
    /// The lookups are filled but never cleared, so each file gets a reader of its own.
    /// </summary>
    public static SkeletonData Read(string file, string text) => new SkeletonDataReader(file).Read(text);

    private SkeletonData Read(string text)
    {
        JsonElement root = json.ParseRoot(text);
        json.OnlyKeys(root, "$", "bones", "slots", "skins", "animations");
        ReadBones(json.Required(root, "bones", "$"));
        // A missing list is passed on as a default element, whose kind is Undefined; a JSON null
        // has another kind and does not count as missing.
        JsonElement slotList = root.TryGetProperty("slots", out JsonElement s) ? s : default;
        ReadSlots(slotList);
        ReadSkins(root.TryGetProperty("skins", out JsonElement k) ? k : default);
        // Has to follow ReadSkins: slots name their setup attachments before any skin has been
        // read, so the names can only be checked here.
        CheckSlotAttachments();
        SkeletonClip[] animations = ReadAnimations(root.TryGetProperty("animations", out JsonElement a) ? a : default);
        return new SkeletonData(Path.GetFileNameWithoutExtension(json.File), bones, slots, skins, animations);
    }

    // ---- bones ----

    private readonly record struct BoneEntry(string Name, string? Parent, int FileIndex, JsonElement Element);

    /// <summary>
    /// Works in three passes: collect the entries by name, check that the parents exist, then place
    /// them parents first. Fills bones and boneIndex, which ReadSlots relies on.
    /// </summary>
    private void ReadBones(JsonElement list)
    {
        json.Array(list, "$.bones");
        if (list.GetArrayLength() == 0) throw json.Error("$.bones", "a skeleton needs at least one bone");
        var entries = new List<BoneEntry>();
        var byName = new Dictionary<string, BoneEntry>(StringComparer.Ordinal);
        for (int i = 0; i < list.GetArrayLength(); i++)
        {
            string at = ContentJson.Index("$.bones", i);
            JsonElement e = list[i];
            json.Object(e, at);
            json.OnlyKeys(e, at, "name", "parent", "x", "y", "rotation", "scale", "length");
            string name = json.String(json.Required(e, "name", at), ContentJson.Key(at, "name"));
            if (byName.ContainsKey(name)) throw json.Error(ContentJson.Key(at, "name"), $"there is a bone '{name}' already");
            var entry = new BoneEntry(name, json.OptionalString(e, "parent", at), i, e);
            entries.Add(entry);
            byName[name] = entry;
        }
        // Runs only once all names are known, since a bone may name a parent listed after it.
        // Place can then index byName without a further check.
        foreach (BoneEntry b in entries)
        {
            if (b.Parent is not null && !byName.ContainsKey(b.Parent))
                throw json.Error(ContentJson.Key(ContentJson.Index("$.bones", b.FileIndex), "parent"), $"unknown bone '{b.Parent}'{Known(byName.Keys)}");
        }

        // Parents first, keeping the file's order otherwise.
        var ordered = new List<BoneData>();
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: being placed, true: placed
        foreach (BoneEntry b in entries) Place(b, byName, state, ordered, new List<string>());
        bones = ordered.ToArray();
        for (int i = 0; i < bones.Length; i++) boneIndex[bones[i].Name] = i;
    }

    /// <summary>
    /// Appends a bone after its ancestors, by recursion up the parent links. With "arm" (parent
    /// "hip") listed before "hip", placing "arm" first places "hip" at 0, then "arm" at 1; the
    /// later call for "hip" returns at once. The chain holds the bones whose parents are still
    /// being placed.
    /// </summary>
    private void Place(BoneEntry b, Dictionary<string, BoneEntry> byName, Dictionary<string, bool> state, List<BoneData> ordered, List<string> chain)
    {
        if (state.TryGetValue(b.Name, out bool placed))
        {
            if (placed) return;
            // Meeting a bone that is still being placed means its parent links lead back to it. If
            // c hangs on a, a on b and b on a, the chain is now c, a, b, a; skipping to the first
            // a leaves 'a' → 'b' → 'a', without c, which only leads into the loop.
            chain.Add(b.Name);
            int from = chain.IndexOf(b.Name);
            string at = ContentJson.Key(ContentJson.Index("$.bones", b.FileIndex), "parent");
            throw json.Error(at, "the bones form a cycle: " + string.Join(" → ", chain.Skip(from).Select(n => $"'{n}'")));
        }
        // Marked before the recursion, because this mark is what stops a cycle from recursing
        // without end.
        state[b.Name] = false;
        chain.Add(b.Name);
        BoneData? parent = null;
        if (b.Parent is not null)
        {
            Place(byName[b.Parent], byName, state, ordered, chain);
            parent = ordered.First(p => p.Name == b.Parent);
        }
        chain.RemoveAt(chain.Count - 1);
        string place = ContentJson.Index("$.bones", b.FileIndex);
        JsonElement e = b.Element;
        (float sx, float sy) = ReadScale(e, place);
        // The count before adding is the bone's own position, so a parent's index is always lower
        // than its child's. Omitted numbers fall back to 0.
        ordered.Add(new BoneData(ordered.Count, b.Name, parent,
            json.Number(e, "x", place, 0f), json.Number(e, "y", place, 0f), json.Number(e, "rotation", place, 0f),
            sx, sy, json.Number(e, "length", place, 0f)));
        state[b.Name] = true;
    }

    /// <summary>"scale": 1.5 or [x, y].</summary>
    private (float X, float Y) ReadScale(JsonElement e, string place)
    {
        // Without a scale the bone keeps 1 on both axes; a single number such as 1.5 gives (1.5,
        // 1.5).
        if (!e.TryGetProperty("scale", out JsonElement s)) return (1f, 1f);
        string at = ContentJson.Key(place, "scale");
        if (s.ValueKind == JsonValueKind.Number)
        {
            float v = json.Number(s, at);
            return (v, v);
        }
        System.Numerics.Vector2 xy = json.Vector(s, at);
        return (xy.X, xy.Y);
    }

    // ---- slots ----

    private void ReadSlots(JsonElement list)
    {
        // Leaves slots as the empty array, so a skeleton may consist of bones alone.
        if (list.ValueKind == JsonValueKind.Undefined) return;
        json.Array(list, "$.slots");
        var result = new SlotData[list.GetArrayLength()];
        for (int i = 0; i < result.Length; i++)
        {
            string at = ContentJson.Index("$.slots", i);
            JsonElement e = list[i];
            json.Object(e, at);
            json.OnlyKeys(e, at, "name", "bone", "attachment", "color");
            string name = json.String(json.Required(e, "name", at), ContentJson.Key(at, "name"));
            if (slotIndex.ContainsKey(name)) throw json.Error(ContentJson.Key(at, "name"), $"there is a slot '{name}' already");
            string bone = json.String(json.Required(e, "bone", at), ContentJson.Key(at, "bone"));
            if (!boneIndex.TryGetValue(bone, out int b)) throw json.Error(ContentJson.Key(at, "bone"), $"unknown bone '{bone}'{Known(boneIndex.Keys)}");
            // The index i is the slot's place in the file, in the slots array and in slotIndex
            // alike; skins use it as the key for their attachments.
            result[i] = new SlotData(i, name, bones[b], json.OptionalString(e, "attachment", at), json.Color(e, "color", at, Color.White));
            slotIndex[name] = i;
        }
        slots = result;
    }

    /// <summary>
    /// A setup attachment passes when at least one skin has it, not necessarily the default one, so
    /// a slot may show nothing until a suitable skin is set.
    /// </summary>
    private void CheckSlotAttachments()
    {
        foreach (SlotData s in slots)
        {
            if (s.AttachmentName is not null && !AnySkinHas(s.Index, s.AttachmentName))
                throw json.Error(ContentJson.Key(ContentJson.Index("$.slots", s.Index), "attachment"), NoAttachment(s, s.AttachmentName));
        }
    }

    // ---- skins ----

    private void ReadSkins(JsonElement list)
    {
        var result = new List<SkeletonSkin>();
        if (list.ValueKind != JsonValueKind.Undefined)
        {
            json.Array(list, "$.skins");
            for (int i = 0; i < list.GetArrayLength(); i++)
            {
                string at = ContentJson.Index("$.skins", i);
                JsonElement e = list[i];
                json.Object(e, at);
                json.OnlyKeys(e, at, "name", "attachments");
                string name = json.String(json.Required(e, "name", at), ContentJson.Key(at, "name"));
                if (result.Any(s => s.Name == name)) throw json.Error(ContentJson.Key(at, "name"), $"there is a skin '{name}' already");
                result.Add(new SkeletonSkin(name, ReadAttachments(e, at)));
            }
        }
        // Guarantees a skin of the default name, which others fall back on. An added one is empty
        // and goes first; one from the file stays where it was listed.
        if (!result.Any(s => s.Name == SkeletonSkin.DefaultName))
            result.Insert(0, new SkeletonSkin(SkeletonSkin.DefaultName, new Dictionary<(int, string), VectorShape>()));
        skins = result.ToArray();
    }

    /// <summary>
    /// Keys shapes by slot index and name together, so two slots can each have an attachment called
    /// "sleeve" with different shapes. A skin without "attachments" gives an empty map.
    /// </summary>
    private Dictionary<(int Slot, string Name), VectorShape> ReadAttachments(JsonElement skin, string place)
    {
        var map = new Dictionary<(int, string), VectorShape>();
        if (!skin.TryGetProperty("attachments", out JsonElement bySlot)) return map;
        string at = ContentJson.Key(place, "attachments");
        json.Object(bySlot, at);
        foreach (JsonProperty slot in bySlot.EnumerateObject())
        {
            string slotAt = ContentJson.Key(at, slot.Name);
            if (!slotIndex.TryGetValue(slot.Name, out int s)) throw json.Error(slotAt, $"unknown slot '{slot.Name}'{Known(slotIndex.Keys)}");
            json.Object(slot.Value, slotAt);
            foreach (JsonProperty attachment in slot.Value.EnumerateObject())
                map[(s, attachment.Name)] = ShapeReader.Read(json, attachment.Value, ContentJson.Key(slotAt, attachment.Name));
        }
        return map;
    }

    private bool AnySkinHas(int slot, string attachment) => skins.Any(s => s.Has(slot, attachment));

    private string NoAttachment(SlotData slot, string name)
    {
        // The set merges names that several skins share and sorts them ordinally, so the message
        // does not depend on the order of the skins.
        var names = new SortedSet<string>(skins.SelectMany(k => k.NamesFor(slot.Index)), StringComparer.Ordinal);
        string known = names.Count == 0 ? "it has none" : "it has " + string.Join(", ", names.Select(n => $"'{n}'"));
        return $"no skin has an attachment '{name}' for slot '{slot.Name}'; {known}";
    }

    /// <summary>
    /// Gives the tail of an "unknown name" message, such as " (there are 'hip', 'arm')", or nothing
    /// when there are no names to offer.
    /// </summary>
    private static string Known(IEnumerable<string> names)
    {
        string list = string.Join(", ", names.Select(n => $"'{n}'"));
        return list.Length == 0 ? "" : $" (there are {list})";
    }

    /// <summary>
    /// Rounds to at most three decimals with a point in any culture: 0.5 gives "0.5" and 1.23456
    /// gives "1.235".
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
