/*
 * Loads the optional JSON settings of a sprite image into an object that starts out with defaults,
 * so a missing file or an omitted key keeps them. Read walks the root object's properties and
 * passes values to Positive or Numbers, or checks them in place. An unreadable file, an unknown
 * key or a bad value raises a DocumentException with a path such as $.pivot, so no half-filled
 * result is returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Quellmarch.Engine.Content;

/// <summary>The settings next to a sprite image (<c>NAME.sprite.json</c>); defaults when there is none.</summary>
internal sealed class SpriteSidecar
{
    public float PixelsPerUnit { get; private set; } = 100f;

    public Vector2 Pivot { get; private set; } = new(0.5f, 0.5f);

    public Vector4 Border { get; private set; }

    public int Frames { get; private set; } = 1;

    public static SpriteSidecar Read(string file)
    {
        var sidecar = new SpriteSidecar();
        if (!File.Exists(file))
        {
            return sidecar;
        }

        using JsonDocument doc = Parse(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new DocumentException("$", "expected an object");
        }

        // Names match case-sensitively, so "Pivot" is an unknown setting. If a name occurs twice
        // here, the later value wins.
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            string path = "$." + p.Name;
            switch (p.Name)
            {
                case "pixelsPerUnit":
                    sidecar.PixelsPerUnit = Positive(p.Value, path);
                    break;
                case "pivot":
                    float[] pivot = Numbers(p.Value, 2, path);
                    sidecar.Pivot = new Vector2(pivot[0], pivot[1]);
                    break;
                case "border":
                    float[] b = Numbers(p.Value, 4, path);
                    sidecar.Border = new Vector4(b[0], b[1], b[2], b[3]);
                    break;
                case "frames":
                    // The kind is tested first because TryGetInt32 throws on a non-number; it
                    // returns false for 2.5 or 3000000000.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int frames) || frames < 1)
                    {
                        throw new DocumentException(path, "expected a whole number of frames of at least 1");
                    }

                    sidecar.Frames = frames;
                    break;
                default:
                    throw new DocumentException(path, "unknown setting (expected pixelsPerUnit, pivot, border or frames)");
            }
        }

        return sidecar;
    }

    private static JsonDocument Parse(string file)
    {
        try
        {
            return JsonFile.Parse(file);
        }
        catch (JsonException e)
        {
            throw new DocumentException("$", e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DocumentException("$", "cannot be read: " + e.Message);
        }
    }

    private static float Positive(JsonElement value, string path)
    {
        // A number too large for a float, such as 1e40, can parse as infinity, hence the finite
        // check after the sign test.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !(number > 0f) || !float.IsFinite(number))
        {
            throw new DocumentException(path, "expected a positive number");
        }

        return number;
    }

    /// <summary>
    /// Requires exactly count entries, so callers can index the result without checking its length.
    /// </summary>
    private static float[] Numbers(JsonElement value, int count, string path)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw new DocumentException(path, $"expected an array of {count} numbers");
        }

        var result = new float[count];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float number) || !float.IsFinite(number))
            {
                // The index is that of the failing entry: a pivot of [0.5, "x"] is reported at
                // $.pivot[1].
                throw new DocumentException($"{path}[{i}]", "expected a number");
            }

            result[i++] = number;
        }

        return result;
    }
}
