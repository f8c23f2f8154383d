/*
 * Prepares headers and JSON bodies for log lines. SanitizeJson parses the text, builds a masked
 * copy by walking it recursively, and writes that copy out compactly. What happens to a value is
 * decided by its property name alone or with its kind, so a new sensitive key needs a case in
 * SanitizeProperty. Both public summaries end in Cut, which bounds the whole line as well as the
 * single long values inside it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skedra.Game.Online;

/// <summary>
/// Makes request and response texts safe for the log: tokens masked, long texts cut, document bodies
/// summarised. An ID token, a gift code and a cloud-save value keep no characters at all, only their length.
/// </summary>
public static class ServerLogSanitizer
{
    /// <summary>
    /// Counts characters kept before the marker: a text of 1300 comes out as 1200 plus the 14 of
    /// "...&lt;truncated&gt;".
    /// </summary>
    public const int MaxLogFieldLength = 1200;
    public const string Empty = "<empty>";

    /// <summary>
    /// Shares the wire encoder, so non-ASCII letters stay readable in the log as they are in the
    /// bodies.
    /// </summary>
    private static readonly JsonSerializerOptions compact = new() { Encoder = WireJson.Options.Encoder, WriteIndented = false };

    public static string Cut(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        return text.Length > MaxLogFieldLength ? text[..MaxLogFieldLength] + "...<truncated>" : text;
    }

    /// <summary>The first <paramref name="keep"/> characters and the length: "abcdef...(32)".</summary>
    public static string Mask(string? value, int keep)
    {
        if (string.IsNullOrEmpty(value)) return Empty;
        // With keep 0 nothing but the length remains: a 32-character value becomes "...(32)".
        return value.Length <= keep ? value : value[..keep] + "...(" + value.Length + ")";
    }

    public static string OrEmpty(string? text) => string.IsNullOrEmpty(text) ? Empty : text;

    public static string SummarizeHeaders(IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        if (headers == null || headers.Count == 0) return "{}";
        var b = new StringBuilder("{");
        for (var i = 0; i < headers.Count; i++)
        {
            if (i > 0) b.Append(", ");
            var (name, value) = headers[i];
            b.Append(name).Append('=').Append(ShownHeaderValue(name, value));
        }
        return Cut(b.Append('}').ToString());
    }

    public static string SanitizeJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Empty;
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException) { return Cut(text); }
        // The JSON literal null parses to a null node, so it is logged as its own text.
        if (root == null) return Cut(text);
        return Cut(Sanitize(root).ToJsonString(compact));
    }

    private static string ShownHeaderValue(string name, string? value)
    {
        if (string.IsNullOrEmpty(value)) return Empty;
        // The text is fixed, whatever scheme the header really used.
        if (string.Equals(name, "Authorization", StringComparison.OrdinalIgnoreCase)) return "Bearer <redacted>";
        if (string.Equals(name, "X-Sign", StringComparison.OrdinalIgnoreCase)) return Mask(value, 6);
        return Cut(value);
    }

    /// <summary>
    /// Builds new containers and clones plain values, because a JsonNode can have only one parent
    /// and the parsed tree still owns its nodes. Array items have no name, so only properties of
    /// objects inside them are masked.
    /// </summary>
    private static JsonNode Sanitize(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                var result = new JsonObject();
                foreach (var (name, value) in obj) result[name] = SanitizeProperty(name, value);
                return result;
            case JsonArray array:
                var list = new JsonArray();
                foreach (var item in array) list.Add(item == null ? null : Sanitize(item));
                return list;
            default:
                return node.DeepClone();
        }
    }

    private static JsonNode? SanitizeProperty(string name, JsonNode? value)
    {
        // Names are compared in lower case, so "ID_Token" is masked like "id_token".
        switch (name.ToLowerInvariant())
        {
            case "id_token":
                return value == null ? Empty : Mask(TextOf(value), 0);
            case "token" or "purchase_token" or "nonce":
                return value == null ? Empty : Mask(TextOf(value), 8);
            // The condition covers both names. A numeric "code", or a "value" that is an object,
            // falls to the default case and is copied or walked instead.
            case "code" or "value" when value is JsonValue v && v.GetValueKind() == JsonValueKind.String:
                // A gift code is worth coins and a cloud value is the whole save: neither belongs in a log.
                return Mask(v.GetValue<string>(), 0);
            case "raw_text" or "blocks" or "text" or "items" or "runs":
                if (value == null) return Empty;
                if (value is JsonValue s && s.GetValueKind() == JsonValueKind.String) return Cut(s.GetValue<string>());
                // An array of three blocks becomes "<omitted:Array children=3>"; its content is
                // not walked.
                return $"<omitted:{value.GetValueKind()} children={ChildCount(value)}>";
            default:
                return value == null ? null : Sanitize(value);
        }
    }

    /// <summary>
    /// A token that is not a string is masked over its JSON text, so the length shown is that of
    /// the JSON.
    /// </summary>
    private static string TextOf(JsonNode value) =>
        value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : value.ToJsonString();

    private static int ChildCount(JsonNode value) => value switch
    {
        JsonObject o => o.Count,
        JsonArray a => a.Count,
        _ => 0,
    };
}
