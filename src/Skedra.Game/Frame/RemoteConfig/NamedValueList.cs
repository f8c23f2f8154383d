using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>
/// The text form shared by the "currencies" and "iaps" sections: an object whose one member holds
/// an array of one-member objects, each mapping a name to a number, e.g. {"price":[{"id":1.99}]}.
/// </summary>
internal static class NamedValueList
{
    /// <summary>
    /// Scans the tokens for <paramref name="propertyName"/> and reads, from the array after it,
    /// every object's first member as (name, value text) in order. A text without the property
    /// gives an empty list.
    /// </summary>
    public static List<(string Name, string Value)> Read(string json, string propertyName)
    {
        var result = new List<(string, string)>();
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        // The whole section must be JSON without a key given twice, not only the part scanned below.
        using (JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false }))
        {
        }
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals(propertyName))
            {
                continue;
            }
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException($"\"{propertyName}\" is not an array");
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    throw new JsonException($"\"{propertyName}\" holds a {reader.TokenType}, not an object");
                }
                int depth = reader.CurrentDepth;
                if (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string name = reader.GetString()!;
                    reader.Read();
                    string value = reader.TokenType switch
                    {
                        JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
                        JsonTokenType.String => reader.GetString()!,
                        _ => throw new JsonException($"the value of \"{name}\" is a {reader.TokenType}, not a number"),
                    };
                    result.Add((name, value));
                }
                // Skip whatever else the object holds.
                while (!(reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == depth))
                {
                    if (!reader.Read())
                    {
                        throw new JsonException("the text ends inside an object");
                    }
                }
            }
            if (reader.TokenType != JsonTokenType.EndArray)
            {
                throw new JsonException("the text ends inside an array");
            }
            return result;
        }
        return result;
    }

    /// <summary>Writes the same shape; <paramref name="entries"/> carry invariant-culture number texts.</summary>
    public static string Write(string propertyName, IEnumerable<(string Name, string Number)> entries, bool indented)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            writer.WriteStartObject();
            writer.WritePropertyName(propertyName);
            writer.WriteStartArray();
            foreach (var (name, value) in entries)
            {
                writer.WriteStartObject();
                writer.WritePropertyName(name);
                writer.WriteRawValue(value);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static string Text(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A finite single; "NaN", "Infinity" and numbers beyond its range (1e39) are refused.</summary>
    public static float ToSingle(string value)
    {
        float parsed = float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
        return float.IsFinite(parsed) ? parsed : throw new FormatException($"\"{value}\" is not a finite number");
    }

    /// <summary>Whole numbers as they are; a fractional one is rounded to the nearest (halves to even).</summary>
    public static int ToInt32(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole)
            ? whole
            : checked((int)Math.Round(double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture), MidpointRounding.ToEven));
}
