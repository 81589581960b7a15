using System.Text;
using System.Text.Json;

namespace Pinfall.Engine.Content;

/// <summary>Wording shared by template error messages: places in a file, found values, type names.</summary>
internal static class TemplateText
{
    /// <summary>The location of a key inside the object at <paramref name="at"/>, in JSONPath form; a long key is cut short.</summary>
    public static string Key(string at, string key)
    {
        if (key.Length > 40) key = key[..37] + "...";
        bool plain = key.Length > 0 && (char.IsAsciiLetter(key[0]) || key[0] == '_');
        foreach (char c in key) plain &= char.IsAsciiLetterOrDigit(c) || c == '_';
        return plain ? $"{at}.{key}" : $"{at}['{key.Replace("'", "\\'")}']";
    }

    public static string Index(string at, int index) => $"{at}[{index}]";

    /// <summary>What a JSON value is, for "got ..." in messages.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "string " + Shorten(value.GetRawText()),
        JsonValueKind.Number => "number " + value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => "nothing",
    };

    /// <summary>A type as C# code writes it: Single, Int32[], List&lt;Vector2&gt;.</summary>
    public static string TypeName(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is Type inner) return TypeName(inner) + "?";
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        var text = new StringBuilder(type.Name[..type.Name.IndexOf('`')]).Append('<');
        Type[] args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++) text.Append(i == 0 ? "" : ", ").Append(TypeName(args[i]));
        return text.Append('>').ToString();
    }

    /// <summary>A string's JSON text, cut short past 40 characters so that a message never repeats a long value.</summary>
    public static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...\"";

    /// <summary>A text in double quotes, cut short like <see cref="Shorten"/>.</summary>
    public static string Quote(string text) => text.Length <= 38 ? $"\"{text}\"" : $"\"{text[..35]}...\"";
}
