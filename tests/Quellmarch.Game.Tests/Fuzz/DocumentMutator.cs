/*
 * Turns a JSON document's bytes into one damaged copy, chosen by a kind name and a random
 * generator. Mutate first tries the kinds that need a parsed tree: these parse the bytes, pick one
 * node, change it and serialize the tree again. When such a kind has nothing to change, or the
 * bytes don't parse, it yields null and control falls through to the kinds that work on raw bytes,
 * with bit flips as the last resort. The generator makes the choices, so the order of its draws
 * decides which mutant a seed gives.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quellmarch.Game.Tests.Fuzz;

/// <summary>
/// Makes one damaged copy of a document, the way disks, editors and hands damage them: flipped bytes, a
/// cut-off tail, invalid UTF-8, a lone surrogate escape, a value of another type, an extreme number, a
/// deleted or duplicated key, or a reference to the document itself.
/// </summary>
internal static class DocumentMutator
{
    /// <summary>
    /// "flip" has no arm of its own in Mutate: it reaches Flip through the default arm, and a
    /// misspelt kind would do the same without an error.
    /// </summary>
    public static readonly string[] Kinds = ["flip", "truncate", "utf8", "surrogate", "type", "number", "delete", "duplicate", "self"];

    /// <summary>
    /// Comments are skipped because a JsonNode tree can't hold them, so the structured kinds write
    /// a commented document back without its comments.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Kept as JSON text because some entries don't fit the type they probe: 3.4028235e38 is the
    /// largest float and 1e39 lies beyond it, 2147483648 is one more than int.MaxValue.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "1e38", "-1e38", "3.4028235e38", "1e39", "-1e39", "1e308", "2147483647", "-2147483648", "2147483648",
        "99999999999999", "-1", "0", "-0.0", "1e-45", "30000", "100000", "1e9", "-100000", "0.5",
    ];

    private static readonly string[] Swaps = ["null", "true", "0", "-1", "\"text\"", "{}", "[]", "\"#GGHHII\"", "[1, 2]", "{\"x\": 1}"];

    /// <param name="original">The document's bytes.</param>
    /// <param name="kind">One of <see cref="Kinds"/>.</param>
    /// <param name="self">The document's own resource path ("Prefabs/Arrow").</param>
    /// <param name="random">The mutant's own generator, so a seed names one mutant.</param>
    public static byte[] Mutate(byte[] original, string kind, string self, Random random)
    {
        byte[]? structured = kind switch
        {
            "type" => Replace(original, random, _ => true, _ => Swaps[random.Next(Swaps.Length)]),
            "number" => Replace(original, random, n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number, _ => Extremes[random.Next(Extremes.Length)]),
            "delete" => Delete(original, random),
            "duplicate" => Duplicate(original, random),
            "self" => Replace(original, random, IsReference, _ => JsonSerializer.Serialize(self)),
            _ => null,
        };
        if (structured is not null)
        {
            return structured;
        }

        // Truncation keeps 0 to Length - 1 bytes, so a non-empty document loses at least its last
        // one. 0xFF never occurs in valid UTF-8, and 0xC3 needs a continuation byte after it. The
        // surrogate is written as six ASCII characters, so the bytes stay valid UTF-8 and only the
        // decoded string is broken.
        return kind switch
        {
            "truncate" => original[..random.Next(original.Length)],
            "utf8" => Insert(original, random, [(byte)(random.Next(2) == 0 ? 0xC3 : 0xFF)]),
            "surrogate" => Insert(original, random, "\\ud800"u8.ToArray()),
            _ => Flip(original, random),
        };
    }

    /// <summary>
    /// The parent is tested before GetPropertyName, which throws for a node that isn't a property's
    /// value.
    /// </summary>
    private static bool IsReference(JsonNode node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String && node.Parent is JsonObject
        && node.GetPropertyName() is "asset" or "template";

    private static byte[] Flip(byte[] original, Random random)
    {
        // Works on a clone, so the caller can make further mutants from the same array.
        byte[] copy = (byte[])original.Clone();
        int flips = 1 + random.Next(3);
        for (int i = 0; i < flips && copy.Length > 0; i++)
        {
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return copy;
    }

    /// <summary>Puts the bytes just inside a string: right after one of the document's quotes.</summary>
    private static byte[] Insert(byte[] original, Random random, byte[] bytes)
    {
        // Holds the index after each quote byte, whether it opens a string, closes one or is
        // escaped.
        var quotes = new List<int>();
        for (int i = 0; i < original.Length; i++)
        {
            if (original[i] == (byte)'"')
            {
                quotes.Add(i + 1);
            }
        }

        // Without quotes any position will do; the + 1 lets the bytes also land at the very end,
        // and makes an empty document valid input.
        int at = quotes.Count > 0 ? quotes[random.Next(quotes.Count)] : random.Next(original.Length + 1);
        return [.. original[..at], .. bytes, .. original[at..]];
    }

    /// <summary>
    /// Gives null for broken syntax and also for a document that is just the literal null, so
    /// callers handle both alike.
    /// </summary>
    private static JsonNode? Parse(byte[] original)
    {
        try
        {
            return JsonNode.Parse(original, documentOptions: Lenient);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Walks the tree with its own stack and returns the root and its descendants in a fixed order,
    /// which a repeatable random pick relies on. A JSON null is a C# null here, with no parent to
    /// ask for, so null values are left out and never become targets.
    /// </summary>
    private static List<JsonNode> Nodes(JsonNode root)
    {
        var all = new List<JsonNode>();
        var stack = new Stack<JsonNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            JsonNode node = stack.Pop();
            all.Add(node);
            IEnumerable<JsonNode?> children = node switch
            {
                JsonObject o => o.Select(p => p.Value),
                JsonArray a => a,
                _ => [],
            };
            foreach (JsonNode? child in children)
            {
                if (child is not null)
                {
                    stack.Push(child);
                }
            }
        }

        return all;
    }

    private static byte[]? Replace(byte[] original, Random random, Func<JsonNode, bool> pick, Func<JsonNode, string> with)
    {
        if (Parse(original) is not { } root)
        {
            return null;
        }

        // The root is excluded because a replacement needs a parent's slot to go into.
        List<JsonNode> candidates = Nodes(root).FindAll(n => n.Parent is not null && pick(n));
        if (candidates.Count == 0)
        {
            return null;
        }

        JsonNode target = candidates[random.Next(candidates.Count)];
        // Parsed afresh for each mutant, since a node can have only one parent. The text "null"
        // parses to a C# null, which the setters below store as a JSON null.
        JsonNode? replacement = JsonNode.Parse(with(target));
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                break;
        }

        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static byte[]? Delete(byte[] original, Random random)
    {
        if (Parse(original) is not { } root)
        {
            return null;
        }

        // Array elements have no key and are left out; a document without a non-null property
        // gives null, and Mutate flips bits instead.
        List<JsonNode> keyed = Nodes(root).FindAll(n => n.Parent is JsonObject);
        if (keyed.Count == 0)
        {
            return null;
        }

        JsonNode target = keyed[random.Next(keyed.Count)];
        ((JsonObject)target.Parent!).Remove(target.GetPropertyName());
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>Writes the document again with one key written twice, the second time with a swapped value.</summary>
    private static byte[]? Duplicate(byte[] original, Random random)
    {
        if (Parse(original) is not { } root)
        {
            return null;
        }

        List<JsonNode> keyed = Nodes(root).FindAll(n => n.Parent is JsonObject);
        if (keyed.Count == 0)
        {
            return null;
        }

        JsonNode target = keyed[random.Next(keyed.Count)];
        // Half the time the repeated key carries the same value again, otherwise one of the swaps.
        string second = random.Next(2) == 0 ? target.ToJsonString() : Swaps[random.Next(Swaps.Length)];
        using var stream = new MemoryStream();
        // JsonObject can't hold one key twice, so the text is written by hand. The writer must be
        // disposed before ToArray, or its buffered output would be missing from the stream.
        using (var writer = new Utf8JsonWriter(stream))
        {
            Write(writer, root, target, second);
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Copies the tree recursively and repeats one property right after itself: with b doubled and
    /// "null" as second, {"a":1,"b":2} becomes {"a":1,"b":2,"b":null}.
    /// </summary>
    private static void Write(Utf8JsonWriter writer, JsonNode? node, JsonNode doubled, string second)
    {
        switch (node)
        {
            case JsonObject o:
                writer.WriteStartObject();
                foreach ((string name, JsonNode? value) in o)
                {
                    writer.WritePropertyName(name);
                    Write(writer, value, doubled, second);
                    // Compared by reference, because another property may hold an equal value and
                    // only the picked one may be doubled.
                    if (ReferenceEquals(value, doubled))
                    {
                        writer.WritePropertyName(name);
                        writer.WriteRawValue(second);
                    }
                }

                writer.WriteEndObject();
                break;
            case JsonArray a:
                writer.WriteStartArray();
                foreach (JsonNode? item in a)
                {
                    Write(writer, item, doubled, second);
                }

                writer.WriteEndArray();
                break;
            case null:
                writer.WriteNullValue();
                break;
            default:
                node.WriteTo(writer);
                break;
        }
    }
}
