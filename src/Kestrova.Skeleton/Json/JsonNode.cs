/*
 * Wraps JSON elements for the atlas and skeleton readers, adding a path that grows with each step
 * down, such as pages[0].regions[2]. Parse opens the text and CheckFormat tests the header; the
 * accessors then fetch a property by name and hand it to an As method that checks its kind and
 * range. Failures go through Fail, which puts the path into the exception. A node only views its
 * JsonDocument, so it must not be used after that document is disposed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>A JSON element that knows where it is in the document, so every complaint can say so.</summary>
internal readonly struct JsonNode
{
    public JsonNode(JsonElement element, string path)
    {
        Element = element;
        Path = path;
    }

    public JsonElement Element { get; }
    public string Path { get; }

    public SkeletonJsonException Fail(string message) => new(Path, message);

    public JsonNode Child(string name) => new(Element, Path.Length == 0 ? name : $"{Path}.{name}");

    public JsonNode RequireObject()
    {
        if (Element.ValueKind != JsonValueKind.Object) throw Fail($"expected an object, found {Describe(Element)}");
        return this;
    }

    public JsonNode? Optional(string name)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, which would
        // carry no path.
        RequireObject();
        // An explicit null counts as missing, so it yields the fallback in optional reads and
        // fails in required ones.
        if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return new JsonNode(value, Path.Length == 0 ? name : $"{Path}.{name}");
    }

    public JsonNode Required(string name) => Optional(name) ?? throw Fail($"the property \"{name}\" is missing");

    /// <summary>
    /// Being an iterator, this checks the kind when enumeration starts and not at the call; a
    /// result that is never enumerated never complains.
    /// </summary>
    public IEnumerable<JsonNode> Items()
    {
        if (Element.ValueKind != JsonValueKind.Array) throw Fail($"expected an array, found {Describe(Element)}");
        int i = 0;
        foreach (var item in Element.EnumerateArray()) yield return new JsonNode(item, $"{Path}[{i++}]");
    }

    public IEnumerable<(string Name, JsonNode Value)> Properties()
    {
        RequireObject();
        foreach (var p in Element.EnumerateObject()) yield return (p.Name, new JsonNode(p.Value, $"{Path}.{p.Name}"));
    }

    public string String(string name) => Required(name).AsString();
    public string? OptionalString(string name) => Optional(name)?.AsString();

    public string AsString()
    {
        if (Element.ValueKind != JsonValueKind.String) throw Fail($"expected text, found {Describe(Element)}");
        var s = Element.GetString()!;
        if (s.Length == 0) throw Fail("expected text, found an empty string");
        return s;
    }

    /// <summary>
    /// The fallback covers only a missing or null property; a value of the wrong kind still fails.
    /// </summary>
    public float Float(string name, float fallback) => Optional(name)?.AsFloat() ?? fallback;
    public float Float(string name) => Required(name).AsFloat();

    public float AsFloat()
    {
        // The kind is tested first because TryGetDouble throws on other kinds. The size test
        // matters because 1e39 is a fine double but would become infinity in the cast to float.
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw Fail($"expected a finite number, found {Describe(Element)}");
        return (float)d;
    }

    public int Int(string name, int fallback) => Optional(name)?.AsInt() ?? fallback;
    public int Int(string name) => Required(name).AsInt();

    public int AsInt()
    {
        // Fractions such as 1.5 and numbers beyond the int range, such as 3000000000, fail here
        // and are not rounded or wrapped.
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetInt32(out var i)) throw Fail($"expected a whole number, found {Describe(Element)}");
        return i;
    }

    public bool Bool(string name, bool fallback)
    {
        var node = Optional(name);
        if (node == null) return fallback;
        return node.Value.Element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw node.Value.Fail($"expected true or false, found {Describe(node.Value.Element)}"),
        };
    }

    public float[] FloatArray(string name) => Required(name).Items().Select(n => n.AsFloat()).ToArray();
    public int[] IntArray(string name) => Required(name).Items().Select(n => n.AsInt()).ToArray();

    /// <summary>Pairs of numbers, [x0, y0, x1, y1, ...].</summary>
    public Vector2[] Points(string name)
    {
        var values = FloatArray(name);
        if (values.Length % 2 != 0) throw Required(name).Fail($"expected x, y pairs, found {values.Length} numbers");
        var points = new Vector2[values.Length / 2];
        // Values [1, 2, 3, 4] become (1, 2) and (3, 4).
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(values[2 * i], values[2 * i + 1]);
        return points;
    }

    public Color Color(string name, Color fallback)
    {
        var node = Optional(name);
        return node == null ? fallback : node.Value.AsColor();
    }

    /// <summary>Colours are written RRGGBBAA in hexadecimal, alpha optional.</summary>
    public Color AsColor()
    {
        var text = AsString();
        // The length is tested too because TryParse alone would take a shorter text such as "fff"
        // and give a wrong colour.
        if (text.Length is not (6 or 8) || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw Fail($"expected a colour as RRGGBB or RRGGBBAA hexadecimal, found \"{text}\"");
        // Six digits lack alpha, so the value moves up a byte and gets full alpha: ff8000 becomes
        // ff8000ff, which splits into 255, 128, 0, 255.
        if (text.Length == 6) v = (v << 8) | 0xff;
        return Engine.Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// The eight digits written here are a form AsColor accepts; x2 pads small bytes, so 5 gives
    /// "05" and the length stays right.
    /// </summary>
    public static string FormatColor(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"{r:x2}{g:x2}{b:x2}{a:x2}";
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "nothing",
    };

    /// <summary>
    /// Comments and trailing commas are tolerated, while nesting beyond 64 levels is refused. The
    /// caller owns the returned document and must dispose it after the last node is used. The
    /// parser counts lines and bytes from 0, hence the + 1 in the message.
    /// </summary>
    public static JsonDocument Parse(string json, string what)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new SkeletonJsonException("", $"the {what} is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }

    public static void CheckFormat(JsonNode root, string format, int version)
    {
        root.RequireObject();
        var found = root.String("format");
        // Tested before the version, so a file of another kind is reported as that and not as a
        // version mismatch.
        if (found != format) throw root.Required("format").Fail($"expected \"{format}\", found \"{found}\"");
        int v = root.Int("version");
        if (v < 1 || v > version) throw root.Required("version").Fail($"version {v} is not one this program reads (1 to {version})");
    }
}
