using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>
/// Where a scene document's UI rectangles land in a window, worked out from the document's own numbers
/// (anchors, pivot, size, anchored position, the canvas scaler) and the 16:9 letterbox, independently of
/// the engine's layout code. Handles the unrotated, unscaled rectangles test scenes use.
/// </summary>
public sealed class UiDocumentLayout
{
    private readonly JsonElement objects;
    private readonly string file;

    public UiDocumentLayout(string file)
    {
        this.file = file;
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
        objects = document.RootElement.GetProperty("objects").Clone();
    }

    /// <summary>The game view inside a window: the largest centred 16:9 rectangle, in window pixels.</summary>
    public static (int X, int Y, int Width, int Height) View(int windowWidth, int windowHeight)
    {
        int width = windowWidth;
        int height = width * 9 / 16;
        if (height > windowHeight)
        {
            height = windowHeight;
            width = height * 16 / 9;
        }

        return ((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>Canvas units to pixels for the canvas at the root of <paramref name="path"/>.</summary>
    public float Scale(string path, int windowWidth, int windowHeight)
    {
        JsonElement canvas = Find(path.Split('/')[0], objects);
        (_, _, int width, int height) = View(windowWidth, windowHeight);
        JsonElement scaler = Fields(canvas, "CanvasScaler");
        Vector2 reference = Vector(scaler, "referenceResolution", new Vector2(1280f, 720f));
        float match = Number(scaler, "matchWidthOrHeight", 0.5f);

        // Width and height ratios averaged on a log scale.
        return MathF.Pow(2f, float.Lerp(MathF.Log2(width / reference.X), MathF.Log2(height / reference.Y), match));
    }

    /// <summary>The rectangle of the object at <paramref name="path"/> ("Canvas/Panel/Button") in window pixels, y down.</summary>
    public WindowRect Rect(string path, int windowWidth, int windowHeight)
    {
        string[] names = path.Split('/');
        float scale = Scale(path, windowWidth, windowHeight);
        (int viewX, int viewY, int viewWidth, int viewHeight) = View(windowWidth, windowHeight);

        // Canvas units, origin at the canvas's bottom-left, y up.
        Vector2 min = Vector2.Zero;
        Vector2 size = new(viewWidth / scale, viewHeight / scale);
        JsonElement level = Find(names[0], objects);
        for (int i = 1; i < names.Length; i++)
        {
            level = Find(names[i], level.GetProperty("children"));
            if (level.TryGetProperty("transform", out _))
            {
                throw new InvalidDataException(file + ": " + names[i] + " has a transform; only anchored rectangles are worked out");
            }

            JsonElement rect = Fields(level, "RectTransform");
            Vector2 anchorMin = Vector(rect, "anchorMin", new Vector2(0.5f)), anchorMax = Vector(rect, "anchorMax", new Vector2(0.5f));
            Vector2 pivot = Vector(rect, "pivot", new Vector2(0.5f)), sizeDelta = Vector(rect, "sizeDelta", new Vector2(100f));
            Vector2 anchored = Vector(rect, "anchoredPosition", Vector2.Zero);
            Vector2 from = min + (anchorMin * size), to = min + (anchorMax * size);
            Vector2 own = to - from + sizeDelta;
            min = Vector2.Lerp(from, to, pivot) + anchored - (pivot * own);
            size = own;
        }

        return new WindowRect(viewX + (min.X * scale), viewY + viewHeight - ((min.Y + size.Y) * scale), size.X * scale, size.Y * scale);
    }

    /// <summary>A field of a component of the object at <paramref name="path"/> (or a field of a record in it), as its JSON value.</summary>
    public JsonElement Field(string path, string component, params string[] field)
    {
        string[] names = path.Split('/');
        JsonElement level = Find(names[0], objects);
        for (int i = 1; i < names.Length; i++)
        {
            level = Find(names[i], level.GetProperty("children"));
        }

        JsonElement value = Fields(level, component);
        foreach (string name in field)
        {
            value = value.GetProperty(name);
        }

        return value;
    }

    /// <summary>A "#RRGGBB" colour field.</summary>
    public (byte R, byte G, byte B) Colour(string path, string component, params string[] field)
    {
        string hex = Field(path, component, field).GetString()!;
        return (Hex(hex, 1), Hex(hex, 3), Hex(hex, 5));
    }

    private static byte Hex(string hex, int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private JsonElement Find(string name, JsonElement list)
    {
        foreach (JsonElement o in list.EnumerateArray())
        {
            if (o.TryGetProperty("name", out JsonElement n) && n.GetString() == name)
            {
                return o;
            }
        }

        throw new InvalidDataException(file + ": no object named " + name);
    }

    private static JsonElement Fields(JsonElement obj, string component)
    {
        foreach (JsonElement c in obj.GetProperty("components").EnumerateArray())
        {
            if (c.GetProperty("type").GetString() == component)
            {
                return c.TryGetProperty("fields", out JsonElement f) ? f : default;
            }
        }

        return default;
    }

    private static float Number(JsonElement fields, string name, float fallback) =>
        fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(name, out JsonElement v) ? v.GetSingle() : fallback;

    private static Vector2 Vector(JsonElement fields, string name, Vector2 fallback) =>
        fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(name, out JsonElement v)
            ? new Vector2(v[0].GetSingle(), v[1].GetSingle())
            : fallback;
}
