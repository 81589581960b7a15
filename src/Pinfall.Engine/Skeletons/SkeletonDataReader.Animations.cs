/*
 * Turns the "animations" list of a skeleton's JSON into clips, stopping at the first mistake with
 * an error that names its place. ReadAnimations checks the names, ReadAnimation settles each
 * clip's duration, and ReadTimeline builds one bone or slot timeline from key arrays with the help
 * of Key, Time and Curve. Timelines store bones and slots as indexes, so boneIndex, slotIndex and
 * slots must be filled before this runs.
 */
using System.Text.Json;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Skeletons;

// Animations: each a name, an optional duration and timelines of compact key arrays.
internal sealed partial class SkeletonDataReader
{
    private SkeletonClip[] ReadAnimations(JsonElement list)
    {
        // An undefined element means the property was absent, which gives a skeleton without
        // animations; a value of the wrong kind goes on to the array check.
        if (list.ValueKind == JsonValueKind.Undefined) return Array.Empty<SkeletonClip>();
        json.Array(list, "$.animations");
        var result = new SkeletonClip[list.GetArrayLength()];
        // Names must be unique because SkeletonData builds a dictionary from them, which throws on
        // a duplicate key without saying where in the JSON it is.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < result.Length; i++)
        {
            string at = ContentJson.Index("$.animations", i);
            JsonElement e = list[i];
            json.Object(e, at);
            json.OnlyKeys(e, at, "name", "duration", "timelines");
            string name = json.String(json.Required(e, "name", at), ContentJson.Key(at, "name"));
            if (!names.Add(name)) throw json.Error(ContentJson.Key(at, "name"), $"there is an animation '{name}' already");
            result[i] = ReadAnimation(name, e, at);
        }
        return result;
    }

    private SkeletonClip ReadAnimation(string name, JsonElement e, string place)
    {
        var timelines = new List<Timeline>();
        // Holds each timeline's final key time and its JSON place, so that the duration check
        // below can point at the offending key. The final key is enough, since Time makes key
        // times rise.
        var lastKeys = new List<(float Time, string Place)>();
        if (e.TryGetProperty("timelines", out JsonElement list))
        {
            string at = ContentJson.Key(place, "timelines");
            json.Array(list, at);
            for (int i = 0; i < list.GetArrayLength(); i++)
            {
                string tAt = ContentJson.Index(at, i);
                Timeline t = ReadTimeline(list[i], tAt, out string keysAt);
                timelines.Add(t);
                lastKeys.Add((t.LastTime, ContentJson.Index(keysAt, t.Times.Length - 1)));
            }
        }
        float duration;
        if (e.TryGetProperty("duration", out JsonElement d))
        {
            string at = ContentJson.Key(place, "duration");
            duration = json.Number(d, at);
            if (duration < 0f) throw json.Error(at, "must not be negative");
            foreach ((float time, string keyAt) in lastKeys)
            {
                // The small slack lets a key sit on the end despite rounding; with a duration of
                // 1, a key at 1 passes and one at 1.5 is refused.
                if (time > duration + 1e-6f)
                    throw json.Error(keyAt, $"the key at {F(time)} s is after the animation's end at {F(duration)} s");
            }
        }
        else
        {
            // Without a written duration the clip ends at its latest key: timelines ending at 0.5
            // and 1.2 give 1.2, and no timelines give 0.
            duration = lastKeys.Count == 0 ? 0f : lastKeys.Max(k => k.Time);
        }
        return new SkeletonClip(name, duration, timelines.ToArray());
    }

    private Timeline ReadTimeline(JsonElement e, string place, out string keysAt)
    {
        json.Object(e, place);
        bool onBone = e.TryGetProperty("bone", out JsonElement boneName);
        bool onSlot = e.TryGetProperty("slot", out JsonElement slotName);
        // Equal flags mean that both names are present or neither is.
        if (onBone == onSlot) throw json.Error(place, "a timeline names either a \"bone\" or a \"slot\"");
        string[] properties = onBone ? BoneProperties : SlotProperties;
        json.OnlyKeys(e, place, onBone ? BoneTimelineKeys : SlotTimelineKeys);
        string? property = null;
        // Goes through all the properties instead of stopping at the first match, so that a second
        // one is reported and not silently dropped.
        foreach (string p in properties)
        {
            if (!e.TryGetProperty(p, out _)) continue;
            if (property is not null) throw json.Error(place, $"a timeline keys one property; this one has both \"{property}\" and \"{p}\"");
            property = p;
        }
        if (property is null) throw json.Error(place, $"a {(onBone ? "bone" : "slot")} timeline needs one of {string.Join(", ", properties.Select(p => $"\"{p}\""))}");
        keysAt = ContentJson.Key(place, property);
        JsonElement keys = e.GetProperty(property);
        json.Array(keys, keysAt);
        if (keys.GetArrayLength() == 0) throw json.Error(keysAt, "a timeline needs at least one key");

        if (onBone)
        {
            string bone = json.String(boneName, ContentJson.Key(place, "bone"));
            if (!boneIndex.TryGetValue(bone, out int b)) throw json.Error(ContentJson.Key(place, "bone"), $"unknown bone '{bone}'{Known(boneIndex.Keys)}");
            // Any bone property other than the two named here is read as scale, so a new one needs
            // its own arm, and its own stride if it doesn't take two numbers.
            BoneProperty kind = property switch { "rotate" => BoneProperty.Rotate, "translate" => BoneProperty.Translate, _ => BoneProperty.Scale };
            int stride = kind == BoneProperty.Rotate ? 1 : 2;
            var times = new float[keys.GetArrayLength()];
            var curves = new KeyCurve[times.Length];
            // Flat layout that BoneTimeline.Value relies on: component c of key i sits at i *
            // stride + c, so the y of translate key 3 is at 3 * 2 + 1 = 7.
            var values = new float[times.Length * stride];
            for (int i = 0; i < times.Length; i++)
            {
                JsonElement key = Key(keys, i, keysAt, stride, out string at);
                // Time compares with times[i - 1], so the keys have to be read in order, each
                // stored before the next.
                times[i] = Time(key, at, times, i);
                for (int c = 0; c < stride; c++) values[i * stride + c] = json.Number(key[1 + c], ContentJson.Index(at, 1 + c));
                // The curve follows the values: item 2 of a rotate key, item 3 of a translate or
                // scale key.
                curves[i] = Curve(key, 1 + stride, at);
            }
            return new BoneTimeline(b, kind, times, curves, values);
        }

        string slotText = json.String(slotName, ContentJson.Key(place, "slot"));
        if (!slotIndex.TryGetValue(slotText, out int s)) throw json.Error(ContentJson.Key(place, "slot"), $"unknown slot '{slotText}'{Known(slotIndex.Keys)}");
        var slotTimes = new float[keys.GetArrayLength()];
        if (property == "color")
        {
            var curves = new KeyCurve[slotTimes.Length];
            var colors = new Color[slotTimes.Length];
            for (int i = 0; i < slotTimes.Length; i++)
            {
                JsonElement key = Key(keys, i, keysAt, 1, out string at);
                slotTimes[i] = Time(key, at, slotTimes, i);
                colors[i] = json.Color(key[1], ContentJson.Index(at, 1));
                curves[i] = Curve(key, 2, at);
            }
            return new SlotColorTimeline(s, slotTimes, curves, colors);
        }
        // An entry stays null where the key's value is null.
        var names = new string?[slotTimes.Length];
        for (int i = 0; i < slotTimes.Length; i++)
        {
            JsonElement key = Key(keys, i, keysAt, 1, out string at);
            // Key also lets a third item through as a curve, but attachment names can't be
            // blended, so exactly two items are required here.
            if (key.GetArrayLength() != 2) throw json.Error(at, "an attachment key is [time, name or null]");
            slotTimes[i] = Time(key, at, slotTimes, i);
            JsonElement value = key[1];
            // The time is already stored, so a null key still counts in the order check of the
            // next one.
            if (value.ValueKind == JsonValueKind.Null) continue;
            string attachment = json.String(value, ContentJson.Index(at, 1));
            // Only the name is kept, because the shape it stands for depends on the skin in use
            // when the skeleton is posed.
            if (!AnySkinHas(s, attachment)) throw json.Error(ContentJson.Index(at, 1), NoAttachment(slots[s], attachment));
            names[i] = attachment;
        }
        return new SlotAttachmentTimeline(s, slotTimes, names);
    }

    /// <summary>A key array with a time, <paramref name="values"/> values and room for a curve.</summary>
    private JsonElement Key(JsonElement keys, int index, string keysAt, int values, out string at)
    {
        at = ContentJson.Index(keysAt, index);
        JsonElement key = keys[index];
        // The kind is tested first because GetArrayLength throws on anything but an array. With
        // two values a key has three items, or four with a curve.
        if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() < 1 + values || key.GetArrayLength() > 2 + values)
            throw json.Error(at, $"expected a key [time, {(values == 1 ? "value" : "x, y")}, curve?], got {ContentJson.Describe(key)}");
        return key;
    }

    private float Time(JsonElement key, string at, float[] times, int index)
    {
        float t = json.Number(key[0], ContentJson.Index(at, 0));
        if (t < 0f) throw json.Error(ContentJson.Index(at, 0), "a key's time must not be negative");
        // Equal times are refused too, so neighbouring keys always have a gap above zero between
        // them.
        if (index > 0 && t <= times[index - 1])
            throw json.Error(ContentJson.Index(at, 0), $"keys are out of order: {F(t)} s comes after {F(times[index - 1])} s");
        return t;
    }

    private KeyCurve Curve(JsonElement key, int position, string at)
    {
        // A key that ends before this position has no curve and moves linearly to the next.
        if (key.GetArrayLength() <= position) return KeyCurve.Linear;
        string place = ContentJson.Index(at, position);
        string text = json.String(key[position], place);
        return text switch
        {
            "linear" => KeyCurve.Linear,
            "stepped" => KeyCurve.Stepped,
            "easeInOut" => KeyCurve.EaseInOut,
            _ => throw json.Error(place, $"unknown curve \"{text}\"; expected \"linear\", \"stepped\" or \"easeInOut\""),
        };
    }
}
