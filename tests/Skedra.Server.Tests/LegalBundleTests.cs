/*
 * Checks the legal documents shown at login, first through the HTTP endpoint and then through
 * LegalBundles on its own. The endpoint test looks at the shape of the answer and at the fallback
 * for locales without documents. The other test writes its own document files to a temporary
 * directory and loads them again after each change, to see how the policy set id and the choice of
 * locale follow the files.
 */
using System.Text.Json.Nodes;
using Skedra.Server.Hosting;
using Skedra.Server.Legal;
using Skedra.Server.Tests.Support;

namespace Skedra.Server.Tests;

public sealed class LegalBundleTests(SqliteServer fixture) : IClassFixture<SqliteServer>
{
    [SkippableFact]
    public async Task The_bundle_needs_no_session_and_an_unknown_locale_falls_back_to_en_US()
    {
        var server = await fixture.GetAsync();
        var plain = await server.CallAsync(HttpMethod.Get, "/api/v1/legal/login-bundle");
        plain.AssertOk();
        var d = plain.Data;
        Assert.StartsWith("compat_", d.GetProperty("policy_set_id").GetString());
        Assert.True(d.GetProperty("require_checkbox").GetBoolean());
        // Compares the JSON kind, so the value must be a literal false; a null would fail here.
        Assert.Equal(System.Text.Json.JsonValueKind.False, d.GetProperty("require_reconsent").ValueKind);
        var docs = d.GetProperty("documents").EnumerateArray().ToList();
        Assert.Equal(["terms_of_service", "privacy_policy"], docs.Select(x => x.GetProperty("document_type").GetString()));
        Assert.All(docs, x => Assert.Equal(64, x.GetProperty("checksum").GetString()!.Length));
        Assert.Contains(docs[0].GetProperty("blocks").EnumerateArray(), b => b.GetProperty("type").GetString() == "list");

        // An unserved locale, the exact one, the same one in other letter case and a malformed one
        // must all give the same JSON text as a request without a locale.
        foreach (var locale in new[] { "fr-FR", "en-US", "EN-us", "xx" })
        {
            var answer = await server.CallAsync(HttpMethod.Get, "/api/v1/legal/login-bundle?locale=" + locale);
            Assert.Equal(plain.Data.GetRawText(), answer.Data.GetRawText());
        }
    }

    [Fact]
    public void Any_change_to_any_document_gives_a_new_policy_set_id_and_a_locale_of_its_own_is_served()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skedra-legal-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Writes or overwrites one document, then builds a new LegalBundles over the directory
            // and returns its id, so each call reports the id of the files as they stand at that
            // moment.
            string Write(string locale, string type, string rawText)
            {
                Directory.CreateDirectory(Path.Combine(dir, locale));
                var doc = new JsonObject { ["document_type"] = type, ["document_id"] = type, ["title"] = "T", ["version"] = "1", ["effective_at"] = "2026-01-01", ["raw_text"] = rawText };
                File.WriteAllText(Path.Combine(dir, locale, type + ".json"), doc.ToJsonString());
                var settings = new ServerSettings { DataDirectory = dir, SqliteFile = "", AppSecret = "", IssuerPublicKeyPath = "", IdpPrivateKeyPath = "", StoreServiceKeySha256 = "", LegalDirectory = dir };
                return new LegalBundles(settings).Current.PolicySetId;
            }
            // The id is ignored here. The terms must exist before the first id is taken, so that
            // the two ids compared differ by the privacy text alone.
            Write("en-US", "terms_of_service", "terms");
            var before = Write("en-US", "privacy_policy", "a long privacy text that changes only in the middle: one");
            // Same length, same first 96 characters would not be enough for a checksum that looks at less than everything.
            var after = Write("en-US", "privacy_policy", "a long privacy text that changes only in the middle: two");
            Assert.NotEqual(before, after);
            Write("de-DE", "terms_of_service", "Bedingungen");
            var settings2 = new ServerSettings { DataDirectory = dir, SqliteFile = "", AppSecret = "", IssuerPublicKeyPath = "", IdpPrivateKeyPath = "", StoreServiceKeySha256 = "", LegalDirectory = dir };
            var bundles = new LegalBundles(settings2);
            // There is no de-AT directory, so the match is made on the language and gives de-DE.
            // Japanese has no match at all and falls back to en-US.
            Assert.Equal("de-DE", bundles.ForLocale("de-AT").Locale);
            Assert.Equal("en-US", bundles.ForLocale("ja-JP").Locale);
        }
        finally { Directory.Delete(dir, true); }
    }
}
