using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>
/// One section of the remote configuration. Plain sections are JSON objects whose member names are
/// the record's field names; members left out keep the constructor's defaults.
/// </summary>
public abstract class RemoteConfigData
{
    private static readonly JsonSerializerOptions CompactOptions = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    /// <summary>The section key the record is listed under by default.</summary>
    [JsonIgnore]
    public abstract string Key { get; }

    /// <summary>Whether the section's text form is written indented (presentation only).</summary>
    [JsonIgnore]
    public virtual bool PrettyPrint => false;

    /// <summary>Reads a section text into a new record of this type; throws <see cref="JsonException"/> on a malformed text.</summary>
    public virtual RemoteConfigData Parse(string json) =>
        (RemoteConfigData?)JsonSerializer.Deserialize(json, GetType(), CompactOptions)
        ?? throw new JsonException("the section is null");

    /// <summary>What makes a decoded record unusable (a value that makes no sense), naming the field; null when it is sound.</summary>
    public virtual string? FindProblem() => null;

    /// <summary>The section's text form.</summary>
    public virtual string ToJson() => JsonSerializer.Serialize(this, GetType(), PrettyPrint ? IndentedOptions : CompactOptions);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            // A key given twice is a fault, not a silent "last one wins".
            AllowDuplicateProperties = false,
            // A collection the constructor filled is replaced by the section's, never merged into.
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
