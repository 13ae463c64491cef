using System.Text;
using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// prefs.json read and written by hand, one flat object of integers: the general serializer spent
/// some 30 ms building its converters on first use, which landed as a hitch on the frame that saved.
/// </summary>
internal static class PrefsJson
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>
    /// The whole numbers of the file's object. A key holding anything else is left out and told to
    /// <paramref name="badKey"/> (its name and what it holds); only a file that is no JSON object is damage.
    /// </summary>
    public static Dictionary<string, int> Parse(string text, Action<string, string> badKey)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType == JsonTokenType.Null) throw new JsonException("the file holds no object");
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"the file holds a {reader.TokenType}, not an object");
        var values = new Dictionary<string, int>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
            {
                values[key] = value;
                continue;
            }
            badKey(key, Describe(ref reader));
            // Past the whole value, so the keys after it are read as they are.
            reader.Skip();
        }
        if (reader.Read()) throw new JsonException("text follows the object");
        return values;
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => "the number " + Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.String => "a string",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        _ => "null",
    };

    public static byte[] Write(Dictionary<string, int> values)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Indented))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values) json.WriteNumber(key, value);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
