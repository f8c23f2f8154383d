using System.Text.Json;

namespace Skedra.Engine;

/// <summary>
/// Checks on parsed JSON that the parser leaves to the reader of each value: a string or key whose
/// escapes leave an unpaired surrogate (<c>"\uD800"</c>), or whose bytes are not UTF-8, parses but
/// throws when it is read.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// Parses <paramref name="json"/> and checks every string and key; null with the reason ("not valid
    /// JSON: ..." or the path of the string that is not text) when either fails. Never throws for bad input.
    /// </summary>
    public static JsonDocument? TryParse(string json, JsonDocumentOptions options, out string? error) =>
        TryParse(o => JsonDocument.Parse(json, o), options, out error);

    /// <summary>As <see cref="TryParse(string, JsonDocumentOptions, out string?)"/> for UTF-8 bytes.</summary>
    public static JsonDocument? TryParse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options, out string? error) =>
        TryParse(o => JsonDocument.Parse(utf8, o), options, out error);

    private static JsonDocument? TryParse(Func<JsonDocumentOptions, JsonDocument> parse, JsonDocumentOptions options, out string? error)
    {
        JsonDocument document;
        try
        {
            document = parse(options);
        }
        catch (JsonException e)
        {
            error = $"not valid JSON: {e.Message}";
            return null;
        }
        catch (InvalidOperationException)
        {
            // The duplicate-key check reads every key and stops at one that is not text; find where.
            error = FindUnreadableTextIn(parse, options) ?? "a key is not valid text (an unpaired surrogate escape, \\uD800 to \\uDFFF, or bytes that are not UTF-8)";
            return null;
        }

        error = FindUnreadableText(document.RootElement);
        if (error is null)
        {
            return document;
        }
        document.Dispose();
        return null;
    }

    private static string? FindUnreadableTextIn(Func<JsonDocumentOptions, JsonDocument> parse, JsonDocumentOptions options)
    {
        try
        {
            using var lenient = parse(options with { AllowDuplicateProperties = true });
            return FindUnreadableText(lenient.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The path and reason of the first string or key in <paramref name="element"/> that is not valid
    /// text, or null when every one can be read. Paths look like <c>levels[3].type</c>.
    /// </summary>
    public static string? FindUnreadableText(JsonElement element, string path = "")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return TryRead(element) ? null : $"{Shown(path)}: the string is not valid text (an unpaired surrogate escape, \\uD800 to \\uDFFF, or bytes that are not UTF-8)";
            case JsonValueKind.Array:
                int index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FindUnreadableText(item, $"{path}[{index++}]") is { } found)
                    {
                        return found;
                    }
                }
                return null;
            case JsonValueKind.Object:
                string? previous = null;
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        string where = previous is null ? "the first key" : $"the key after \"{(previous.Length <= 40 ? previous : previous[..40] + "...")}\"";
                        return $"{Shown(path)}: {where} is not valid text (an unpaired surrogate escape, \\uD800 to \\uDFFF, or bytes that are not UTF-8)";
                    }
                    if (FindUnreadableText(property.Value, path.Length == 0 ? name : $"{path}.{name}") is { } found)
                    {
                        return found;
                    }
                    previous = name;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool TryRead(JsonElement element)
    {
        try
        {
            _ = element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string Shown(string path) => path.Length == 0 ? "(top level)" : path;
}
