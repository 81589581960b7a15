/*
 * Turns each JSON value of a template into a ValuePlan, checked against the type of the member it
 * will fill. ReadValue picks a reader by type, and the readers for collections and plain objects
 * call it again for their items and fields, so nested data is handled by recursion. No component
 * is touched here: scalars become constants, assets are loaded through the library at once, and
 * references are queued in the references list. The JSON path and the subject grow with each
 * level, so an error thrown deep inside still names its exact place.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Pinfall.Engine.Content;

// Field values: each JSON value is checked against the member's type and becomes a ValuePlan.
internal sealed partial class TemplateCompiler
{
    /// <summary>
    /// Used only in error messages. ReadVector2 and ReadColor hold the real rules, so a change to
    /// the accepted forms has to be made in both places.
    /// </summary>
    private const string VectorShape = "[x, y] or {\"x\": x, \"y\": y}";
    private const string ColorShape = "[r, g, b], [r, g, b, a] or \"#RRGGBB\" / \"#RRGGBBAA\"";

    /// <param name="subject">What is being set, for messages: "field 'speed'", "item of field 'steps'".</param>
    private ValuePlan ReadValue(JsonElement value, Type type, string at, string subject)
    {
        // A nullable member takes null or whatever its inner type takes: for int?, null gives
        // ConstantValue.Null and 5 gives the same constant as for int. This must come first, since
        // the exact type tests below do not match int?.
        if (Nullable.GetUnderlyingType(type) is Type inner)
            return value.ValueKind == JsonValueKind.Null ? ConstantValue.Null : ReadValue(value, inner, at, subject);
        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? new ConstantValue(value.GetBoolean())
                : throw Mismatch("true or false", type, subject, value, at);
        }
        if (type == typeof(int) || type == typeof(long)) return new ConstantValue(ReadWhole(value, type, at, subject));
        if (type == typeof(float) || type == typeof(double)) return new ConstantValue(ReadReal(value, type, at, subject));
        if (type == typeof(string))
        {
            // Null is a legal string value here, unlike in Text, which node keys such as names
            // use.
            return value.ValueKind switch
            {
                JsonValueKind.String => new ConstantValue(value.GetString()),
                JsonValueKind.Null => ConstantValue.Null,
                _ => throw Mismatch("a string", type, subject, value, at),
            };
        }
        if (type.IsEnum) return ReadEnum(value, type, at, subject);
        if (type == typeof(Vector2)) return new ConstantValue(ReadVector2(value, at, subject));
        if (type == typeof(Color)) return new ConstantValue(ReadColor(value, at, subject));
        // Only one-dimensional arrays and List<T> itself match these two tests. An int[][] works
        // through recursion, its items being int[], but int[,] does not match.
        if (type.IsSZArray) return ReadCollection(value, type, type.GetElementType()!, at, subject);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadCollection(value, type, type.GetGenericArguments()[0], at, subject);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return ReadReference(value, type, at, subject);
        // Tested before plain data, so a type that has a loader is given as a content path and not
        // field by field. Object must be excluded because every asset type is assignable to it,
        // which would make CanLoad true; it ends in the refusal below.
        if (type != typeof(object) && !typeof(EngineObject).IsAssignableFrom(type) && library.CanLoad(type))
            return ReadAsset(value, type, at, subject);
        if (IsPlainData(type)) return ReadObject(value, type, at, subject);
        throw Fail(at, $"{subject} has type {TemplateText.TypeName(type)}, which a template cannot set");
    }

    /// <summary>A string node key (a name, a tag): null is no text, and refused like any other kind.</summary>
    private string Text(JsonElement value, string at, string subject)
        => value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Mismatch("a string", typeof(string), subject, value, at);

    /// <summary>A value read straight into the object plan (node keys).</summary>
    private T Constant<T>(JsonElement value, string at, string subject)
        => (T)((ConstantValue)ReadValue(value, typeof(T), at, subject)).Value!;

    /// <summary>
    /// Returns a boxed int or long of exactly the member's type. The compiled setter unboxes to
    /// that type, and unboxing a long as an int would throw.
    /// </summary>
    private object ReadWhole(JsonElement value, Type type, string at, string subject)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Mismatch("a whole number", type, subject, value, at);
        // Plain digits that fit a long stay exact and skip this block. Otherwise 1e3 becomes 1000,
        // 2.5 is a mismatch, and 1e300 is whole but out of range.
        if (!value.TryGetInt64(out long whole))
        {
            // 1e3 and 2.0 are whole too; beyond 2^53 a double no longer holds every whole number.
            if (!value.TryGetDouble(out double real) || real != Math.Floor(real)) throw Mismatch("a whole number", type, subject, value, at);
            if (Math.Abs(real) > 9007199254740992d) throw OutOfRange(value, type, subject, at);
            whole = (long)real;
        }
        if (type == typeof(long)) return whole;
        // 3000000000 fits a long but not an int, so an int member refuses it instead of wrapping
        // round.
        return whole is >= int.MinValue and <= int.MaxValue ? (int)whole : throw OutOfRange(value, type, subject, at);
    }

    private object ReadReal(JsonElement value, Type type, string at, string subject)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Mismatch("a number", type, subject, value, at);
        if (!value.TryGetDouble(out double real)) throw OutOfRange(value, type, subject, at);
        if (type == typeof(double)) return real;
        // Narrowing turns 1e39 into infinity, which is refused on the next line. Lost precision is
        // accepted: 0.1 becomes the nearest float.
        float single = (float)real;
        return float.IsFinite(single) ? single : throw OutOfRange(value, type, subject, at);
    }

    /// <summary>
    /// Asking for typeof(float) makes ReadReal box a float, which this cast relies on; a boxed
    /// double would fail here.
    /// </summary>
    private float ReadSingle(JsonElement value, string at, string subject) => (float)ReadReal(value, typeof(float), at, subject);

    private ConstantValue ReadEnum(JsonElement value, Type type, string at, string subject)
    {
        string[] names = Enum.GetNames(type);
        string choices = $"one of: {string.Join(", ", names)}";
        if (value.ValueKind != JsonValueKind.String) throw Mismatch($"a member name ({choices})", type, subject, value, at);
        string name = value.GetString()!;
        // The exact name check comes before Enum.Parse because Parse would also accept digits such
        // as "3" and comma-separated lists of names.
        if (Array.IndexOf(names, name) < 0) throw Fail(at, $"'{name}' is not a {type.Name} for {subject} ({choices}; names are case-sensitive)");
        return new ConstantValue(Enum.Parse(type, name));
    }

    private Vector2 ReadVector2(JsonElement value, string at, string subject)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            // The length is checked first, so the indexing below cannot run past the end and extra
            // items are not silently dropped.
            if (value.GetArrayLength() != 2) throw Fail(at, $"expected {VectorShape} for Vector2 {subject}, got an array of {value.GetArrayLength()} items");
            return new Vector2(ReadSingle(value[0], TemplateText.Index(at, 0), "x of " + subject),
                ReadSingle(value[1], TemplateText.Index(at, 1), "y of " + subject));
        }
        if (value.ValueKind != JsonValueKind.Object) throw Mismatch(VectorShape, typeof(Vector2), subject, value, at);
        // Null marks a coordinate not seen yet, so {"x": 1} is refused below and does not quietly
        // get y = 0.
        float? x = null, y = null;
        foreach (JsonProperty p in Properties(value, at, VectorShape))
        {
            string place = TemplateText.Key(at, p.Name);
            if (p.Name == "x") x = ReadSingle(p.Value, place, "x of " + subject);
            else if (p.Name == "y") y = ReadSingle(p.Value, place, "y of " + subject);
            else throw Fail(place, $"unknown key '{p.Name}' in a Vector2 (it has x and y)");
        }
        if (x is null || y is null) throw Fail(at, $"a Vector2 object needs both \"x\" and \"y\" for {subject}");
        return new Vector2(x.Value, y.Value);
    }

    private Color ReadColor(JsonElement value, string at, string subject)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string hex = value.GetString()!;
            return Color.TryParseHex(hex, out Color parsed)
                ? parsed
                : throw Fail(at, $"'{hex}' is not a colour for {subject}: expected {ColorShape}");
        }
        if (value.ValueKind != JsonValueKind.Array) throw Mismatch(ColorShape, typeof(Color), subject, value, at);
        int count = value.GetArrayLength();
        if (count is not (3 or 4)) throw Fail(at, $"expected {ColorShape} for Color {subject}, got an array of {count} items");
        // Alpha starts at 1, so the three-item form [1, 0, 0] gives the channels 1, 0, 0, 1.
        var channels = new float[] { 0f, 0f, 0f, 1f };
        for (int i = 0; i < count; i++)
        {
            string place = TemplateText.Index(at, i);
            channels[i] = ReadSingle(value[i], place, "channel of " + subject);
            // Channels are fractions, not bytes: [255, 0, 0] fails at index 0. The message quotes
            // the number as the file wrote it.
            if (channels[i] is < 0f or > 1f) throw Fail(place, $"colour channel {value[i].GetRawText()} is outside 0..1");
        }
        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }

    private ValuePlan ReadCollection(JsonElement value, Type type, Type itemType, string at, string subject)
    {
        // A null gives a null collection, while [] gives an empty one.
        if (value.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (value.ValueKind != JsonValueKind.Array) throw Mismatch("an array", type, subject, value, at);
        var items = new ValuePlan[value.GetArrayLength()];
        for (int i = 0; i < items.Length; i++)
            items[i] = ReadValue(value[i], itemType, TemplateText.Index(at, i), "item of " + subject);
        // The shortcut needs an array whose items are all constants, as with [1, 2, 3] for int[].
        // A List<int>, or an array holding references or objects, keeps one plan per item. In an
        // int[][] the inner arrays are CopiedArrayValue, not constants, so the outer one also
        // takes this path and the inner arrays are not shared between instances.
        if (!type.IsArray || !items.All(item => item is ConstantValue)) return new CollectionValue(type, itemType, items);
        // Shared items need no per-instance work: each instance gets a copy of one array.
        Array prototype = Array.CreateInstance(itemType, items.Length);
        for (int i = 0; i < items.Length; i++) prototype.SetValue(((ConstantValue)items[i]).Value, i);
        return new CopiedArrayValue(prototype);
    }

    /// <summary>
    /// Does not look the target up. The same ReferenceValue goes into the returned plan and, with
    /// its path, expected type and place, into the references list, so whatever resolves that list
    /// must fill this very object and not a new one.
    /// </summary>
    private ValuePlan ReadReference(JsonElement value, Type type, string at, string subject)
    {
        const string Shape = "a reference {\"ref\": \"path/from/the/root\"}";
        if (value.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (value.ValueKind != JsonValueKind.Object) throw Mismatch(Shape, type, subject, value, at);
        string? target = null;
        foreach (JsonProperty p in Properties(value, at, Shape))
        {
            string place = TemplateText.Key(at, p.Name);
            if (p.Name != "ref") throw Fail(place, $"unknown key '{p.Name}' in a reference (it has only \"ref\")");
            // {"ref": null} is refused; an empty reference is written as a plain null in place of
            // the object.
            target = p.Value.ValueKind == JsonValueKind.String
                ? p.Value.GetString()
                : throw Fail(place, $"expected a path of object names for {subject}, got {TemplateText.Describe(p.Value)}");
        }
        // Reached by an empty object, which has no "ref" key to set the target.
        if (target is null) throw Mismatch(Shape, type, subject, value, at);
        var reference = new ReferenceValue();
        references.Add(new PendingReference(reference, target, type, at));
        return reference;
    }

    /// <summary>
    /// The asset is loaded while the template is being read, so a missing or broken one fails the
    /// template's load and not a later build. The plan holds the loaded object itself, so clearing
    /// the library's cache does not replace it here.
    /// </summary>
    private ConstantValue ReadAsset(JsonElement value, Type type, string at, string subject)
    {
        if (value.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (value.ValueKind != JsonValueKind.String) throw Mismatch("a content path", type, subject, value, at);
        string assetPath = value.GetString()!;
        CheckContentPath(assetPath, at);
        // Runs before the load because a Template member can make TryLoad enter the template
        // loader again while this file is still being read.
        frame.Await(at, nesting: false);
        object? asset;
        try
        {
            asset = library.TryLoad(type, assetPath);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // Only other kinds of exception are wrapped, to add this template's file and place. A
            // ContentException from the asset's own loader passes through unchanged.
            throw new ContentException($"{file}: {at}: cannot load {TemplateText.TypeName(type)} '{assetPath}': {e.Message}", e);
        }
        return asset is not null
            ? new ConstantValue(asset)
            : throw Fail(at, $"no {TemplateText.TypeName(type)} '{assetPath}' in the content folder for {subject}");
    }

    private ValuePlan ReadObject(JsonElement value, Type type, string at, string subject)
    {
        // Null is allowed for a class only. A struct has no null, so it falls through to the
        // mismatch below.
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType) return ConstantValue.Null;
        if (value.ValueKind != JsonValueKind.Object) throw Mismatch("an object of field values", type, subject, value, at);
        var fields = new List<(SettableMember, ValuePlan)>();
        foreach (JsonProperty p in Properties(value, at, "an object of field values"))
        {
            string place = TemplateText.Key(at, p.Name);
            SettableMember member = FindMember(type, p.Name, place);
            // Each field is read by its member's declared type, so data objects may hold further
            // objects, collections, assets or references. Members the JSON leaves out get no entry
            // in the plan.
            fields.Add((member, ReadValue(p.Value, member.Type, place, $"field '{p.Name}'")));
        }
        return new ObjectValue(type, fields.ToArray());
    }

    /// <summary>A class or struct of our own whose fields a JSON object can fill.</summary>
    private static bool IsPlainData(Type type)
        => !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsPointer && !type.IsEnum
            && !type.ContainsGenericParameters
            // The runtime's own types (decimal, DateTime, collections) are not filled field by field.
            && type.Assembly != typeof(object).Assembly
            && !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type)
            && !typeof(IEnumerable).IsAssignableFrom(type)
            && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    /// <summary>
    /// Returns the exception without throwing it, so callers write "throw Mismatch(...)" and can
    /// use it inside conditional and switch expressions.
    /// </summary>
    private ContentException Mismatch(string expected, Type type, string subject, JsonElement value, string at)
        => Fail(at, $"expected {expected} for {TemplateText.TypeName(type)} {subject}, got {TemplateText.Describe(value)}");

    /// <summary>
    /// Quotes the raw text, so the message shows 1e39 as written and not the infinity it became.
    /// </summary>
    private ContentException OutOfRange(JsonElement value, Type type, string subject, string at)
        => Fail(at, $"number {value.GetRawText()} is out of range for {TemplateText.TypeName(type)} {subject}");
}
