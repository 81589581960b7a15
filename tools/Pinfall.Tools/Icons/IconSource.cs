/*
 * Turns an SVG document into an IconDrawing whose paints IconRasterizer lays over one another.
 * Read loads the XML and hands it to a Reader made for that call, which walks the elements depth
 * first, passing down the combined transform, the inherited style and the clip in force. A
 * clipPath goes into clips when the walk meets it and each drawn shape is appended to paints, so a
 * clipPath must come before the element that names it, and document order is painting order. A
 * rule broken on the way throws an IconSourceException, so no partial drawing is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Pinfall.Tools.Icons;

/// <summary>
/// Reads the icon's SVG source: <c>rect</c>, <c>circle</c>, <c>line</c>, <c>polyline</c> and
/// <c>polygon</c>, grouped by <c>g</c> with translate, rotate and even scale transforms, filled and
/// stroked in #RGB or #RRGGBB with opacities, and cut by a <c>clipPath</c> of one rect or circle.
/// Anything else is refused with its line, so the file never draws differently here than in a browser.
/// </summary>
public static partial class IconSource
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    /// <summary>Attributes children take from their group unless they set their own.</summary>
    private static readonly string[] Inherited = ["fill", "fill-opacity", "stroke", "stroke-opacity", "stroke-width", "stroke-linecap", "stroke-linejoin"];

    /// <summary>
    /// Allowed on every element of Geometry besides its own attributes. Those not in Inherited act
    /// on the element that carries them; id is accepted on a shape but has no effect there.
    /// </summary>
    private static readonly string[] Painting = [.. Inherited, "opacity", "transform", "clip-path", "id"];

    /// <summary>
    /// Doubles as the list of elements that are drawn: a name without an entry is refused. A new
    /// shape needs an entry here and an arm in Reader.Shape, whose last arm takes any other name
    /// for a polygon.
    /// </summary>
    private static readonly Dictionary<string, string[]> Geometry = new()
    {
        ["rect"] = ["x", "y", "width", "height", "rx"],
        ["circle"] = ["cx", "cy", "r"],
        ["line"] = ["x1", "y1", "x2", "y2"],
        ["polyline"] = ["points"],
        ["polygon"] = ["points"],
        ["g"] = [],
    };

    /// <summary>
    /// Malformed XML becomes an IconSourceException; a file that is missing or cannot be opened
    /// surfaces as the exception Load throws.
    /// </summary>
    public static IconDrawing Read(string file)
    {
        XDocument document;
        try
        {
            document = XDocument.Load(file, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new IconSourceException($"{file}: {e.Message}");
        }
        return Read(document, file);
    }

    /// <summary>
    /// The file name is used for messages only, so a document built in memory can be read too.
    /// </summary>
    public static IconDrawing Read(XDocument document, string file)
    {
        ArgumentNullException.ThrowIfNull(document);
        var reader = new Reader(file);
        return reader.Drawing(document.Root ?? throw new IconSourceException($"{file}: no svg element"));
    }

    /// <summary>
    /// Holds the state of one reading. Paints pile up across calls and the list itself is handed to
    /// the drawing, so a Reader serves one document.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>Each clipPath's shape and its own transform, placed where a group that names it stands.</summary>
        private readonly Dictionary<string, (IconShape Shape, Matrix3x2 Own)> clips = new(StringComparer.Ordinal);
        private readonly List<IconPaint> paints = new();

        public IconDrawing Drawing(XElement root)
        {
            if (root.Name != Svg + "svg") throw Fail(root, "the root must be an svg element in the SVG namespace");
            // The four numbers are left, top, width and height: "0 0 64 64" gives origin (0, 0)
            // and size 64. The picture is square, so width and height must be equal.
            float[] box = Numbers(root, "viewBox", 4);
            if (box[2] <= 0 || box[2] != box[3]) throw Fail(root, "the viewBox must be a square of positive size");
            foreach (XElement child in root.Elements()) Element(child, Matrix3x2.Identity, new Dictionary<string, string>(), null);
            // Reached with an empty list when the file holds only clipPaths or empty groups.
            if (paints.Count == 0) throw Fail(root, "nothing is drawn");
            return new IconDrawing(new Vector2(box[0], box[1]), box[2], paints);
        }

        /// <summary>
        /// Handles one element and, for a group, calls itself for the children with this element's
        /// transform, style and clip. The parent transform leads from the parent's coordinates to
        /// icon units.
        /// </summary>
        private void Element(XElement element, Matrix3x2 parent, Dictionary<string, string> inherited, IconClip? clip)
        {
            string name = element.Name.LocalName;
            if (element.Name.Namespace != Svg) throw Fail(element, $"<{name}> is not an SVG element");
            if (name == "clipPath")
            {
                ClipPath(element);
                return;
            }
            if (!Geometry.TryGetValue(name, out string[]? geometry)) throw Fail(element, $"<{name}> is not drawn by the icon rasteriser");
            // Checked before any value is used, so an attribute that would change the picture in a
            // browser is reported and not silently dropped.
            foreach (XAttribute attribute in element.Attributes())
            {
                string key = attribute.Name.LocalName;
                if (attribute.IsNamespaceDeclaration || geometry.Contains(key) || Painting.Contains(key)) continue;
                throw Fail(element, $"<{name}> has '{key}', which the icon rasteriser does not read");
            }

            // With row vectors the left factor acts first: the element's own step, then its
            // parents'. With translate(10) inside a group of scale(2), the point (1, 0) goes to
            // (11, 0) and then to (22, 0).
            Matrix3x2 transform = Transform(element) * parent;
            // A copy, because siblings receive the same inherited dictionary and must not see each
            // other's settings.
            var style = new Dictionary<string, string>(inherited);
            foreach (string key in Inherited)
                if (element.Attribute(key) is { } own) style[key] = own.Value;
            if (element.Attribute("clip-path") is { } cut)
            {
                Match id = ClipReference().Match(cut.Value);
                if (!id.Success || !clips.TryGetValue(id.Groups[1].Value, out (IconShape Shape, Matrix3x2 Own) found))
                    throw Fail(element, $"clip-path '{cut.Value}' names no clipPath defined before it");
                // IconPaint has room for one clip, so an element under a clipped group cannot add
                // a second.
                if (clip is not null) throw Fail(element, "a clip inside another clip is not drawn");
                // The clip's coordinates are those of the element that names it, its transform included.
                Matrix3x2 placed = found.Own * transform;
                // The inverse takes a point in icon units to the clip's coordinates, and the scale
                // turns the distance found there back into icon units. Assigning the parameter
                // lets a group's children receive the clip below.
                clip = new IconClip(found.Shape, Inverse(element, placed), Scale(placed));
            }
            // Not inherited: it applies to this element alone, and for a shape it multiplies the
            // alpha of both fill and stroke.
            float opacity = Fraction(element, "opacity");
            if (name == "g")
            {
                // Overlapping children would have to be blended together before fading as one;
                // fading each paint alone would let the lower ones show through.
                if (opacity != 1) throw Fail(element, "a group's opacity is not drawn; give its shapes their own");
                foreach (XElement child in element.Elements()) Element(child, transform, style, clip);
                return;
            }
            if (element.HasElements) throw Fail(element, $"<{name}> cannot hold other elements");

            IconShape shape = Shape(element, name);
            // A line has no inside to fill; a polyline does, in a browser, unless told otherwise.
            IconColor? fill = name == "line" ? null : Colour(element, style, "fill", "#000000", opacity);
            // The fallbacks here are SVG's initial values: black fill, no stroke and a stroke
            // width of 1.
            IconColor? stroke = Colour(element, style, "stroke", "none", opacity);
            float width = style.TryGetValue("stroke-width", out string? w) ? Number(element, "stroke-width", w) : 1;
            // An unset fill counts as black, so a polyline must say fill="none" itself or inherit
            // it.
            if (!shape.Closed && fill is not null) throw Fail(element, $"<{name}> is open and cannot be filled; give it fill=\"none\"");
            // The stroke covers points within half its width of the nearest segment, which rounds
            // ends and joins by itself. A line has a single segment and so no join to ask about.
            if (stroke is not null && !shape.Closed && (Get(style, "stroke-linecap") != "round" || (name == "polyline" && Get(style, "stroke-linejoin") != "round")))
                throw Fail(element, $"<{name}> is drawn with round caps and joins only; say stroke-linecap=\"round\"{(name == "polyline" ? " and stroke-linejoin=\"round\"" : "")}");
            // Both values are in the shape's own units, so the scale plays no part: a stroke-width
            // of 4 needs an rx of 2 or more.
            if (stroke is not null && shape is IconShape.Box box && box.CornerRadius < width / 2)
                throw Fail(element, "a stroked rect needs an rx of at least half its stroke-width, or its outer corners would be drawn rounder than a browser draws them");
            paints.Add(new IconPaint(shape, Inverse(element, transform), Scale(transform), fill, stroke, width, clip));
        }

        /// <summary>
        /// Stores the shape in its own coordinates with its own transform. The final place is
        /// worked out in Element, so several elements can use one clip in different places.
        /// </summary>
        private void ClipPath(XElement element)
        {
            string id = element.Attribute("id")?.Value ?? throw Fail(element, "a clipPath needs an id");
            XElement[] children = element.Elements().ToArray();
            if (children.Length != 1 || children[0].Name.LocalName is not ("rect" or "circle"))
                throw Fail(element, "a clipPath holds exactly one rect or circle");
            XElement child = children[0];
            clips[id] = (Shape(child, child.Name.LocalName), Transform(child));
        }

        /// <summary>
        /// Positions left out are 0, as in SVG, while sizes must be given and positive. A line
        /// becomes a polyline of two points.
        /// </summary>
        private IconShape Shape(XElement element, string name) => name switch
        {
            "rect" => new IconShape.Box(new Vector2(Number(element, "x", 0), Number(element, "y", 0)),
                new Vector2(Positive(element, "width"), Positive(element, "height")), Number(element, "rx", 0)),
            "circle" => new IconShape.Circle(new Vector2(Number(element, "cx", 0), Number(element, "cy", 0)), Positive(element, "r")),
            "line" => new IconShape.Polyline([new Vector2(Number(element, "x1", 0), Number(element, "y1", 0)), new Vector2(Number(element, "x2", 0), Number(element, "y2", 0))]),
            "polyline" => new IconShape.Polyline(Points(element, 2)),
            _ => new IconShape.Polygon(Points(element, 3)),
        };

        /// <summary>
        /// Null means nothing is painted. Fill and stroke share this method; the key picks both the
        /// colour and its matching "-opacity" entry.
        /// </summary>
        private IconColor? Colour(XElement element, Dictionary<string, string> style, string key, string fallback, float opacity)
        {
            string text = style.TryGetValue(key, out string? value) ? value.Trim() : fallback;
            if (text == "none") return null;
            Match hex = HexColour().Match(text);
            if (!hex.Success) throw Fail(element, $"{key} '{text}' is not none, #RGB or #RRGGBB");
            string digits = hex.Groups[1].Value;
            // Short form doubles each digit: "1af" becomes "11aaff".
            if (digits.Length == 3) digits = string.Concat(digits.Select(c => new string(c, 2)));
            int rgb = int.Parse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            // The opacities multiply: opacity 0.5 with fill-opacity 0.5 gives alpha 0.25. Red,
            // green and blue stay unmultiplied, since the rasterizer's Over applies alpha.
            float alpha = opacity * (style.TryGetValue(key + "-opacity", out string? own) ? FractionOf(element, key + "-opacity", own) : 1);
            return new IconColor((rgb >> 16) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha);
        }

        /// <summary>The element's own transform: translate, rotate (about a point) and even scale, applied right to left as SVG does.</summary>
        private Matrix3x2 Transform(XElement element)
        {
            string? text = element.Attribute("transform")?.Value;
            if (text is null) return Matrix3x2.Identity;
            Matrix3x2 total = Matrix3x2.Identity;
            // End of the last step read. Matches skips text that fits no step, so the gap before
            // each match and the rest after the last are checked for anything but spaces and
            // commas; "skewX(5) scale(2)" fails at the first gap.
            int at = 0;
            foreach (Match step in TransformStep().Matches(text))
            {
                if (text[at..step.Index].Trim(' ', ',').Length > 0) throw Fail(element, $"transform '{text}' cannot be read");
                at = step.Index + step.Length;
                float[] args = step.Groups[2].Value.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries).Select(a => Number(element, "transform", a)).ToArray();
                // One number for translate moves along x only. A scale of two numbers is refused
                // because distances are converted with a single factor, which holds only for even
                // scaling.
                Matrix3x2 matrix = (step.Groups[1].Value, args.Length) switch
                {
                    ("translate", 1) => Matrix3x2.CreateTranslation(args[0], 0),
                    ("translate", 2) => Matrix3x2.CreateTranslation(args[0], args[1]),
                    ("rotate", 1) => Matrix3x2.CreateRotation(args[0] * MathF.PI / 180),
                    ("rotate", 3) => Matrix3x2.CreateRotation(args[0] * MathF.PI / 180, new Vector2(args[1], args[2])),
                    ("scale", 1) when args[0] > 0 => Matrix3x2.CreateScale(args[0]),
                    _ => throw Fail(element, $"transform '{step.Value}' is not drawn (translate, rotate and one positive scale are)"),
                };
                // SVG applies the rightmost step first; with row vectors that is the leftmost factor.
                total = matrix * total;
            }
            if (text[at..].Trim(' ', ',').Length > 0) throw Fail(element, $"transform '{text}' cannot be read");
            return total;
        }

        /// <summary>
        /// The rasterizer carries sample points back into shape coordinates, so each placement
        /// needs an inverse.
        /// </summary>
        private Matrix3x2 Inverse(XElement element, Matrix3x2 transform)
            => Matrix3x2.Invert(transform, out Matrix3x2 inverse) ? inverse : throw Fail(element, "the transform flattens the shape");

        /// <summary>
        /// The length of the transformed x unit vector. That is enough because steps only move,
        /// turn or scale evenly: a quarter turn with scale 2 has M11 near 0 and M12 near 2 or -2,
        /// giving 2.
        /// </summary>
        private static float Scale(Matrix3x2 transform) => new Vector2(transform.M11, transform.M12).Length();

        /// <summary>
        /// Passes -1 to accept any count, then pairs the numbers: "0,0 4,0 4,3" gives three points.
        /// </summary>
        private IReadOnlyList<Vector2> Points(XElement element, int least)
        {
            float[] numbers = Numbers(element, "points", -1);
            if (numbers.Length % 2 != 0 || numbers.Length < least * 2) throw Fail(element, $"points needs at least {least} x,y pairs");
            return Enumerable.Range(0, numbers.Length / 2).Select(i => new Vector2(numbers[2 * i], numbers[2 * i + 1])).ToArray();
        }

        /// <summary>
        /// The attribute must be present. A negative count accepts any number of values.
        /// </summary>
        private float[] Numbers(XElement element, string key, int count)
        {
            string text = element.Attribute(key)?.Value ?? throw Fail(element, $"<{element.Name.LocalName}> needs {key}");
            float[] numbers = text.Split([',', ' ', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries).Select(n => Number(element, key, n)).ToArray();
            if (count >= 0 && numbers.Length != count) throw Fail(element, $"{key} needs {count} numbers, got '{text}'");
            return numbers;
        }

        /// <summary>
        /// The fallback stands in only for a missing attribute; a malformed one still fails.
        /// </summary>
        private float Number(XElement element, string key, float fallback)
            => element.Attribute(key) is { } attribute ? Number(element, key, attribute.Value) : fallback;

        /// <summary>
        /// A missing attribute counts as 0 and so fails with the same message as a zero or negative
        /// one.
        /// </summary>
        private float Positive(XElement element, string key)
        {
            float value = element.Attribute(key) is { } attribute ? Number(element, key, attribute.Value) : 0;
            return value > 0 ? value : throw Fail(element, $"<{element.Name.LocalName}> needs a positive {key}");
        }

        /// <summary>
        /// The invariant culture reads "1.5" alike on every machine. Units such as "2px" fail, and
        /// so do NaN and infinities, which would spoil every distance computed from them.
        /// </summary>
        private float Number(XElement element, string key, string text)
            => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
                ? value
                : throw Fail(element, $"{key} '{text}' is not a number");

        private float Fraction(XElement element, string key)
            => element.Attribute(key) is { } attribute ? FractionOf(element, key, attribute.Value) : 1;

        private float FractionOf(XElement element, string key, string text)
        {
            float value = Number(element, key, text);
            return value is >= 0 and <= 1 ? value : throw Fail(element, $"{key} must lie from 0 to 1, got '{text}'");
        }

        /// <summary>
        /// Null for an unset key, which differs from "round", so caps and joins must be stated or
        /// inherited.
        /// </summary>
        private static string? Get(Dictionary<string, string> style, string key) => style.GetValueOrDefault(key)?.Trim();

        /// <summary>
        /// Returns the exception for the caller to throw, which lets it stand inside expressions
        /// such as ?? throw Fail(...).
        /// </summary>
        private IconSourceException Fail(XElement element, string what)
        {
            int line = ((IXmlLineInfo)element).HasLineInfo() ? ((IXmlLineInfo)element).LineNumber : 0;
            return new IconSourceException($"{file}:{line}: {what}");
        }
    }

    /// <summary>
    /// Group 1 is the id: url(#disc) gives disc. A quoted reference does not match.
    /// </summary>
    [GeneratedRegex(@"^url\(#([^)]+)\)$")]
    private static partial Regex ClipReference();

    /// <summary>
    /// Named colours and the forms with alpha, of four or eight digits, do not match.
    /// </summary>
    [GeneratedRegex("^#([0-9a-fA-F]{3}|[0-9a-fA-F]{6})$")]
    private static partial Regex HexColour();

    /// <summary>
    /// Group 1 is the step's name, group 2 its arguments. It is not anchored, so Transform must
    /// check the text between matches.
    /// </summary>
    [GeneratedRegex(@"(translate|rotate|scale)\s*\(([^)]*)\)")]
    private static partial Regex TransformStep();
}
