using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Skedra.Server.Hosting;

namespace Skedra.Server.Legal;

public sealed record LegalBundle(string Locale, string PolicySetId, System.Text.Json.JsonElement Body);

/// <summary>
/// The legal documents per locale, from the files shipped in the assembly or from a folder named in
/// settings (one subfolder per locale, one JSON file per document). Each document's checksum covers its
/// whole content and the policy-set id is built from the checksums, so any change to any document gives
/// a new id, and the players are asked again.
/// </summary>
public sealed class LegalBundles
{
    public const string DefaultLocale = "en-US";
    readonly Dictionary<string, LegalBundle> byLocale = new(StringComparer.OrdinalIgnoreCase);

    public LegalBundles(ServerSettings settings)
    {
        foreach (var (locale, documents) in Load(settings.LegalDirectory))
            byLocale[locale] = Build(locale, documents);
        if (!byLocale.ContainsKey(DefaultLocale))
            throw new InvalidOperationException($"The legal documents lack the {DefaultLocale} locale.");
    }

    /// <summary>The set whose consent sign-in asks for: the default locale's, of which the others are translations.</summary>
    public LegalBundle Current => byLocale[DefaultLocale];

    /// <summary>The exact locale, else one of the same language, else en-US.</summary>
    public LegalBundle ForLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Current;
        if (byLocale.TryGetValue(locale.Trim(), out var exact)) return exact;
        var language = locale.Trim().Split('-', '_')[0];
        return byLocale.Values.FirstOrDefault(b => b.Locale.Split('-')[0].Equals(language, StringComparison.OrdinalIgnoreCase)) ?? Current;
    }

    static LegalBundle Build(string locale, List<JsonObject> documents)
    {
        var order = new[] { "terms_of_service", "privacy_policy" };
        documents.Sort((a, b) => Rank(a).CompareTo(Rank(b)));
        int Rank(JsonObject d) { var i = Array.IndexOf(order, (string?)d["document_type"]); return i < 0 ? order.Length : i; }

        var setText = new StringBuilder();
        var list = new JsonArray();
        foreach (var doc in documents)
        {
            doc.Remove("checksum");
            var checksum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(doc.ToJsonString())));
            doc["checksum"] = checksum;
            setText.Append((string?)doc["document_type"]).Append('|').Append(checksum).Append(';');
            list.Add(doc);
        }
        // The same shape as the id the client computes from the checksums when a server sends none.
        var policySetId = "compat_" + Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(setText.ToString())));
        var body = new JsonObject
        {
            ["policy_set_id"] = policySetId,
            ["require_checkbox"] = true,
            ["require_reconsent"] = false,
            ["documents"] = list,
        };
        // Kept as an immutable element: answers share it across threads.
        return new LegalBundle(locale, policySetId, System.Text.Json.JsonSerializer.SerializeToElement(body));
    }

    static IEnumerable<(string Locale, List<JsonObject> Documents)> Load(string directory)
    {
        var found = new Dictionary<string, List<JsonObject>>(StringComparer.OrdinalIgnoreCase);
        void Add(string locale, string json, string source)
        {
            var doc = JsonNode.Parse(json) as JsonObject ?? throw new InvalidOperationException($"{source}: a legal document must be a JSON object.");
            if (string.IsNullOrEmpty((string?)doc["document_type"])) throw new InvalidOperationException($"{source}: document_type is missing.");
            if (!found.TryGetValue(locale, out var list)) found[locale] = list = [];
            list.Add(doc);
        }

        if (!string.IsNullOrEmpty(directory))
        {
            foreach (var localeDir in Directory.GetDirectories(directory))
                foreach (var file in Directory.GetFiles(localeDir, "*.json"))
                    Add(Path.GetFileName(localeDir), File.ReadAllText(file), file);
        }
        else
        {
            var assembly = Assembly.GetExecutingAssembly();
            foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith("legal/")))
            {
                using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
                Add(name.Split('/')[1], reader.ReadToEnd(), name);
            }
        }
        return found.Select(kv => (kv.Key, kv.Value));
    }
}
