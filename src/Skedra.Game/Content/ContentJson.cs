using System.Text.Json;
using System.Text.Json.Serialization;
using Skedra.Engine;

namespace Skedra.Game.Content;

/// <summary>
/// Reads a settings file of the content folder into its record: JSON with comments and trailing
/// commas, no key given twice, every string readable text, enumerations by name or number, then the
/// record's own checks. Every fault names the file and the field.
/// </summary>
public static class ContentJson
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 32,
    };

    private static readonly JsonSerializerOptions SerializerOptions = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>
    /// The record read from <paramref name="json"/>, or null with the fault. <paramref name="check"/>
    /// names the field of a value that makes no sense ("maxLivesCount: must be at least 1"), or gives null.
    /// </summary>
    public static T? TryParse<T>(string json, string file, Func<T, string?>? check, out string? error) where T : class
    {
        if (JsonText.TryParse(json, DocumentOptions, out string? parseError) is not { } document)
        {
            error = $"{file}: {parseError}";
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"{file}: expected an object";
                return null;
            }

            T? value;
            try
            {
                value = document.RootElement.Deserialize<T>(SerializerOptions);
            }
            catch (JsonException e)
            {
                string at = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : e.Path.TrimStart('$', '.') + ": ";
                error = $"{file}: {at}{e.Message}";
                return null;
            }
            if (value is null)
            {
                error = $"{file}: expected an object";
                return null;
            }
            if (check?.Invoke(value) is { } problem)
            {
                error = $"{file}: {problem}";
                return null;
            }
            error = null;
            return value;
        }
    }

    /// <summary>As <see cref="TryParse{T}"/> for a file on disk; a file that cannot be read is a fault too.</summary>
    public static T? TryRead<T>(string path, Func<T, string?>? check, out string? error) where T : class
    {
        string file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{file}: cannot be read from \"{path}\": {e.Message}";
            return null;
        }
        return TryParse(text, file, check, out error);
    }
}
