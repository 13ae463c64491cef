/*
 * Damages text with numbers drawn before the text is known: positions and choices are reduced
 * modulo the text's length or node count, so one mutation fits whatever the previous one left.
 * ApplyAll chains the changes; low kinds edit bytes, while the rest parse JSON and swap a node,
 * falling back to a bit flip when parsing fails. The result depends only on the input and the
 * mutation, so a printed case can be replayed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Game.Tests.Fuzz;

/// <summary>
/// One random change to a text file: bytes flipped, cut, repeated or inserted, the file cut short,
/// or a JSON value swapped for one a careless edit or a bad disk could leave.
/// </summary>
internal sealed record Mutation(int Kind, int Where, int Length, byte[] Bytes, int Value)
{
    /// <summary>
    /// Kinds run from 0 to 6; 5 and 6 share the default arm of the switch and part ways in
    /// ReplaceValue.
    /// </summary>
    private const int Kinds = 7;

    /// <summary>
    /// Each entry must parse as JSON, since it is parsed outside the try.
    /// </summary>
    private static readonly string[] Values =
    [
        "null", "true", "0", "-1", "-5", "1e39", "-1e300", "2147483648", "0.5", "\"\"", "\"#\"", "\"Hexagon\"",
        "[]", "{}", "[null]", "[1e39, 0, 0]", "{\"ref\": \"#nobody\"}", "{\"template\": \"Nothing\"}", "{\"asset\": 3}",
        "\"\\u0000\"", "[[[[[[[[]]]]]]]]", "{\"type\": null}", "\"MAX\"",
    ];

    public static readonly Gen<Mutation> Any =
        Gen.Select(Gen.Int[0, Kinds - 1], Gen.Int[0, int.MaxValue], Gen.Int[1, 24], Gen.Byte.Array[1, 8], Gen.Int[0, int.MaxValue],
            (kind, where, length, bytes, value) => new Mutation(kind, where, length, bytes, value));

    /// <summary>One to four changes, applied in turn.</summary>
    public static readonly Gen<Mutation[]> Some = Any.Array[1, 4];

    public static byte[] ApplyAll(byte[] original, Mutation[] mutations)
    {
        var bytes = original;
        foreach (var m in mutations) bytes = m.Apply(bytes);
        return bytes;
    }

    public byte[] Apply(byte[] text)
    {
        // An earlier cut can leave nothing, and the modulo below would then divide by zero.
        if (text.Length == 0) return Bytes;
        var at = Where % text.Length;
        // With 10 bytes, Where 27 and Length 24, at is 7 and length 3: kind 1 leaves 7 bytes, kind
        // 4 gives 13.
        var length = Math.Min(Length, text.Length - at);
        return Kind switch
        {
            0 => Flip(text, at),
            1 => [.. text[..at], .. text[(at + length)..]],
            2 => [.. text[..at], .. Bytes, .. text[at..]],
            3 => text[..at],
            4 => [.. text[..(at + length)], .. text[at..]],
            _ => ReplaceValue(text) ?? Flip(text, at),
        };
    }

    private byte[] Flip(byte[] text, int at)
    {
        // Copied because the input may be the array the cases share.
        var copy = (byte[])text.Clone();
        copy[at] ^= (byte)(1 << (Value % 8));
        return copy;
    }

    /// <summary>Swaps one value (or key) of the document; null when the text is no JSON to begin with.</summary>
    private byte[]? ReplaceValue(byte[] text)
    {
        JsonNode? root;
        var nodes = new List<JsonNode>();
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (root == null) return null;
            // Stays inside the try because JsonObject builds its members lazily: a duplicate key
            // throws here, not in Parse.
            Collect(root, nodes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not JSON, or text earlier damage left undecodable: the byte changes cover it.
            return null;
        }
        var target = nodes[Where % nodes.Count];
        // Cloned because a node can have only one parent.
        var replacement = Kind == 5 ? JsonNode.Parse(Values[Value % Values.Length]) : nodes[Value % nodes.Count].DeepClone();
        switch (target.Parent)
        {
            case JsonObject parent:
                var key = target.GetPropertyName();
                // Value 26 gives 1 here, a rename, and picks entry 3 of the 23 values, so
                // "CurrentLevel": 3 becomes "CurrentLevelx": -1.
                if (Value % 5 == 0) parent.Remove(key);
                else if (Value % 5 == 1) { parent.Remove(key); parent[key + "x"] = replacement; }
                else parent[key] = replacement;
                break;
            case JsonArray array:
                var index = target.GetElementIndex();
                if (Value % 5 == 0) array.RemoveAt(index);
                else array[index] = replacement;
                break;
            default:
                root = replacement;
                break;
        }
        return Encoding.UTF8.GetBytes(root?.ToJsonString() ?? "null");
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        // Parents come before children, so the list always holds the root; JSON nulls have no node
        // and are skipped.
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, child) in o) { if (child != null) Collect(child, into); }
        else if (node is JsonArray a) foreach (var child in a) { if (child != null) Collect(child, into); }
    }

    /// <summary>
    /// The default record text would show the array's type instead of its bytes.
    /// </summary>
    public override string ToString() => $"Mutation(kind {Kind}, at {Where}, length {Length}, bytes [{Convert.ToHexString(Bytes)}], value {Value})";
}
