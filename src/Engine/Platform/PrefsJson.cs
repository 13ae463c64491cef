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

    /// <summary>The values of the file's object; anything but an object of whole numbers is damage.</summary>
    public static Dictionary<string, int> Parse(string text)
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
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                throw new JsonException($"\"{key}\" is not a whole number (at byte {reader.TokenStartIndex})");
            values[key] = value;
        }
        if (reader.Read()) throw new JsonException("text follows the object");
        return values;
    }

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
