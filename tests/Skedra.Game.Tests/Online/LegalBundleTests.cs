using System.Text.Json;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

[Collection(ProcessServices.Name)]
public class LegalBundleTests : IDisposable
{
    private readonly OnlineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static LoginLegalBundleResponseData Read(string json) =>
        JsonSerializer.Deserialize<LoginLegalBundleResponseData>(json)!;

    [Fact]
    public void OlderSingleDocumentsBecomeTheListTermsFirstWithIdsChecksumsAndASetId()
    {
        var raw = string.Concat(Enumerable.Repeat("Welcome to Skedra. ", 10));
        var bundle = Read("{\"privacy_policy\":{},\"terms_of_service\":{\"title\":\"Terms\",\"version\":\"v1\",\"effective_at\":\"2026-01-01\"," +
                          "\"raw_text\":\"" + raw + "\",\"blocks\":[{},{}]}}");

        LegalBundleNormalizer.Normalize(bundle);

        Assert.Equal(["terms_of_service", "privacy_policy"], bundle.Documents!.Select(d => d!.DocumentType));
        Assert.Equal(["terms_of_service", "privacy_policy"], bundle.Documents!.Select(d => d!.DocumentId));
        // Worked out independently: md5 of "0|terms_of_service|terms_of_service|Terms|v1|2026-01-01|190|<96 chars>|2|" and so on.
        Assert.Equal(["c252a15e71c8aed7b25b624b418850ce", "4e0ffab4e04f8ce7a9c725f2f39400fc"], bundle.Documents!.Select(d => d!.Checksum));
        Assert.Equal("compat_4425237aba2c89d8e7c8301f2a96f0cb", bundle.PolicySetId);
    }

    [Fact]
    public void GivenValuesStayAndNullEntriesAreSkipped()
    {
        var bundle = Read("{\"policy_set_id\":\"set-7\",\"documents\":[null,{\"document_type\":\"\",\"checksum\":\"abc\"},{\"document_type\":\"privacy_policy\",\"document_id\":\"pp-2\",\"checksum\":\"def\"}]}");
        LegalBundleNormalizer.Normalize(bundle);
        Assert.Equal("set-7", bundle.PolicySetId);
        Assert.Null(bundle.Documents![0]);
        Assert.Equal(("legal_document_1", "abc"), (bundle.Documents[1]!.DocumentId, bundle.Documents[1]!.Checksum));
        Assert.Equal(("pp-2", "def"), (bundle.Documents[2]!.DocumentId, bundle.Documents[2]!.Checksum));
        Assert.Equal("compat_" + RequestSigner.ComputeMd5("|abc;privacy_policy|def;"), LegalBundleNormalizer.PolicySetId(bundle.Documents));
    }

    [Fact]
    public void NoDocumentsGiveAnEmptySetId()
    {
        var bundle = Read("{\"documents\":[]}");
        LegalBundleNormalizer.Normalize(bundle);
        Assert.Equal("", bundle.PolicySetId);
    }

    [Theory]
    [InlineData(0, "fallback_00")]
    [InlineData(3, "fallback_03")]
    [InlineData(12, "fallback_12")]
    [InlineData(123, "fallback_123")]
    public void FallbackChecksumsCountWithTwoDigitsAtLeast(int index, string checksum)
    {
        var bundle = new LoginLegalBundleResponseData { Documents = Enumerable.Range(0, index + 1).Select(_ => (LoginLegalDocumentData?)new LoginLegalDocumentData()).ToList() };
        LegalBundleNormalizer.NormalizeFallback(bundle);
        var d = bundle.Documents[index]!;
        Assert.Equal(("legal_document_" + index, "legal_document_" + index, checksum), (d.DocumentType, d.DocumentId, d.Checksum));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("héllo", "be50e8478cf24ff3595bc7307fb91b50")]
    public void Md5IsLowercaseHexOfUtf8(string text, string hex) => Assert.Equal(hex, RequestSigner.ComputeMd5(text));

    [Fact]
    public void TheBundleCallbackGetsTheNormalisedBundle()
    {
        var transport = new FakeNetworkClient().Answer(200, "{\"code\":0,\"data\":{\"terms_of_service\":{\"title\":\"T\"}}}");
        var api = new GameServerApi(OnlineFixture.Config(), transport, new JwtSession());
        ServiceResult<LoginLegalBundleResponseData>? result = null;
        api.GetLoginLegalBundle(fixture.TaskHost, "", r => result = r);
        fixture.StepUntil(() => result != null);
        Assert.Equal("terms_of_service", result!.Data!.Documents!.Single()!.DocumentId);
        Assert.StartsWith("compat_", result.Data.PolicySetId);
    }
}
