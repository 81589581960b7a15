/*
 * Turns the JSON of one clip into an AnimationClip, with Read handing each curve to ReadCurve and
 * ReadCurve handing each key to ReadValue. A curve does not carry its path and property but an
 * index into the slot list the caller passes in. Read only appends to that list, so indices given
 * out earlier stay right when it is passed again for another clip. Input that breaks a rule throws
 * an error made from the cursor of the field at fault, and slots added before that stay in the
 * list.
 */
using System.Numerics;
using System.Text.Json;

namespace Pinfall.Engine.Animation;

/// <summary>Reads one clip of an animator file: its curves, their targets, properties and keys.</summary>
internal static class AnimationClipReader
{
    private const string PropertyNames = "position, rotation, scale or color";

    /// <summary>Reads a clip; each (target, property) it animates is added to <paramref name="slots"/> once.</summary>
    public static AnimationClip Read(JsonCursor clip, string name, List<AnimatedSlot> slots)
    {
        clip.ExpectObject("curves");
        var curves = new List<AnimationCurve>();
        // Kept apart from the slot list, which may already hold a slot from an earlier clip; only
        // a repeat within this clip is an error.
        var inThisClip = new HashSet<AnimatedSlot>();
        foreach (JsonCursor c in clip.Field("curves").Items())
        {
            c.ExpectObject("path", "property", "interpolation", "keys");
            string path = c.StringOr("path", "");
            JsonCursor propertyField = c.Field("property");
            AnimatedProperty property = ParseProperty(propertyField);
            var slot = new AnimatedSlot(path, property);
            if (!inThisClip.Add(slot))
                throw propertyField.Error($"'{propertyField.String()}' of '{path}' is animated twice in this clip");
            // Slots compare by path text and property. With ("Head", Position) at 0, ("Head",
            // Rotation) is added as 1, and a later clip's ("Head", Position) gets 0 again.
            int slotIndex = slots.IndexOf(slot);
            if (slotIndex < 0)
            {
                slotIndex = slots.Count;
                slots.Add(slot);
            }
            curves.Add(ReadCurve(c, slotIndex, property));
        }
        // An empty curves array is accepted and gives a clip of length 0.
        return new AnimationClip(name, curves.ToArray());
    }

    private static AnimatedProperty ParseProperty(JsonCursor field) => field.String() switch
    {
        "position" => AnimatedProperty.Position,
        "rotation" => AnimatedProperty.Rotation,
        "scale" => AnimatedProperty.Scale,
        "color" => AnimatedProperty.Color,
        string other => throw field.Error($"unknown property '{other}' (expected {PropertyNames})"),
    };

    private static AnimationCurve ReadCurve(JsonCursor curve, int slot, AnimatedProperty property)
    {
        CurveInterpolation interpolation = CurveInterpolation.Linear;
        if (curve.TryField("interpolation", out JsonCursor mode))
        {
            interpolation = mode.String() switch
            {
                "linear" => CurveInterpolation.Linear,
                "step" => CurveInterpolation.Step,
                string other => throw mode.Error($"unknown interpolation '{other}' (expected linear or step)"),
            };
        }

        IReadOnlyList<JsonCursor> keys = curve.Field("keys").Items();
        // AnimationCurve reads its first and last key without checking, so an empty curve must be
        // stopped here.
        if (keys.Count == 0) throw curve.Field("keys").Error("a curve needs at least one key");
        var times = new float[keys.Count];
        var values = new Vector4[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            keys[i].ExpectObject("time", "value");
            JsonCursor timeField = keys[i].Field("time");
            times[i] = (float)timeField.NonNegative();
            // Sample scans forward and relies on rising times. The floats are compared, so two
            // times that round to the same float are refused too. The first key may be later than
            // 0.
            if (i > 0 && times[i] <= times[i - 1])
                throw timeField.Error($"keys out of order: time {JsonCursor.Format(times[i])} does not come after {JsonCursor.Format(times[i - 1])}");
            values[i] = ReadValue(keys[i].Field("value"), property);
        }
        return new AnimationCurve(slot, interpolation, times, values);
    }

    /// <summary>
    /// Packs a value in the layout AnimatedTargets writes from, with unused components left at 0.
    /// </summary>
    private static Vector4 ReadValue(JsonCursor value, AnimatedProperty property)
    {
        switch (property)
        {
            case AnimatedProperty.Rotation:
                return new Vector4((float)value.Number(), 0, 0, 0);
            // One number scales both axes: 2 becomes (2, 2, 0, 0). Any other kind falls to the [x,
            // y] case below.
            case AnimatedProperty.Scale when value.Kind == JsonValueKind.Number:
            {
                float s = (float)value.Number();
                return new Vector4(s, s, 0, 0);
            }
            case AnimatedProperty.Position or AnimatedProperty.Scale:
            {
                float[] xy = Numbers(value, 2, 2, "[x, y]");
                return new Vector4(xy[0], xy[1], 0, 0);
            }
            default:
            {
                if (value.Kind == JsonValueKind.String)
                {
                    if (!Color.TryParseHex(value.String(), out Color hex))
                        throw value.Error($"'{value.String()}' is not a colour (expected #RRGGBB or #RRGGBBAA)");
                    return new Vector4(hex.r, hex.g, hex.b, hex.a);
                }
                float[] rgba = Numbers(value, 3, 4, "[r, g, b] or [r, g, b, a]");
                // Without an alpha the colour is opaque: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
                return new Vector4(rgba[0], rgba[1], rgba[2], rgba.Length == 4 ? rgba[3] : 1f);
            }
        }
    }

    /// <summary>
    /// Takes from min to max numbers, both included; the caller tells from the array's length which
    /// form was given.
    /// </summary>
    private static float[] Numbers(JsonCursor value, int min, int max, string shape)
    {
        if (value.Kind != JsonValueKind.Array) throw value.Error($"expected {shape}");
        IReadOnlyList<JsonCursor> items = value.Items();
        if (items.Count < min || items.Count > max)
            throw value.Error($"expected {shape}, found {items.Count} number{(items.Count == 1 ? "" : "s")}");
        var numbers = new float[items.Count];
        for (int i = 0; i < items.Count; i++) numbers[i] = (float)items[i].Number();
        return numbers;
    }
}
