using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

/// <summary>How wire records are written and read: declared key order, nulls written, unknown keys ignored.</summary>
internal static class WireJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        // Bodies are JSON, never HTML: no need to escape "<", "+" or non-ASCII letters.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        PropertyNameCaseInsensitive = false,
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);
}
