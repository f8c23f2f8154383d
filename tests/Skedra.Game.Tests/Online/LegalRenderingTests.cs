/*
 * Checks how legal documents become display pieces, how titles and desktop languages are reduced
 * to plain values, and how consent is remembered. Doc deserializes a JSON sample and Lines
 * flattens the rendered pieces to short strings, so one expected array covers size, weight, markup
 * and order. Consent lives in Preferences under a single key, so the last test runs as one
 * sequence in which each step depends on what the earlier ones stored.
 */
using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

[Collection(ProcessServices.Name)]
public class LegalRenderingTests : IDisposable
{
    private readonly OnlineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static LoginLegalDocumentData Doc(string json) => JsonSerializer.Deserialize<LoginLegalDocumentData>(json)!;

    /// <summary>
    /// Writes a piece as "size:markup", with "b:" when the whole piece is bold, and a divider as
    /// "---". Bold on a single run appears as tags inside the markup instead.
    /// </summary>
    private static string[] Lines(string json) => LegalDocumentRenderer.Render(Doc(json)).Select(p => p.IsDivider ? "---" : $"{p.FontSize}:{(p.Bold ? "b:" : "")}{p.Markup}").ToArray();

    /// <summary>
    /// Block types match in any case, and an empty type renders as body text at 20. Tags in a
    /// block's text are dropped, while tags in a run's text are escaped and kept visible. When the
    /// blocks yield no pieces, as with the empty list, raw_text is split into paragraphs instead.
    /// </summary>
    public static TheoryData<string, string[]> Documents => new()
    {
        { "{\"blocks\":[{\"type\":\"Heading\",\"level\":1,\"text\":\"Terms\"},{\"type\":\"heading\",\"level\":2,\"text\":\"Use\"},{\"type\":\"heading\",\"level\":5,\"text\":\"Fine\"}]}",
            ["28:b:Terms", "24:b:Use", "20:b:Fine"] },
        { "{\"blocks\":[{\"type\":\"list\",\"ordered\":true,\"items\":[{\"text\":\"a\"},{\"text\":\"b\"},{\"text\":\"c\"}]},{\"type\":\"list\",\"items\":[{\"text\":\"x\"},{\"text\":\"y\"}]}]}",
            ["20:1. a", "20:2. b", "20:3. c", "20:• x", "20:• y"] },
        { "{\"blocks\":[{\"type\":\"divider\"},{\"type\":\"\",\"text\":\"<p>Hello &amp; <b>welcome</b></p>\"},{\"type\":\"quote\",\"text\":\"q\"}]}",
            ["---", "20:Hello &amp; welcome", "20:q"] },
        { "{\"blocks\":[{\"type\":\"paragraph\",\"runs\":[{\"text\":\"<b>x</b>\",\"bold\":true},{\"text\":\" see \"},{\"text\":\"site\",\"link\":\"https://e\"}]}]}",
            ["20:<b>&lt;b&gt;x&lt;/b&gt;</b> see <color=#1A73E8>site</color>"] },
        { "{\"raw_text\":\"First part\\n\\n\\n  Second&nbsp;part  \\n\\n\",\"blocks\":[{\"type\":\"list\",\"items\":[]}]}",
            ["20:First part", "20:Second part"] },
        { "{\"blocks\":[{\"type\":\"list\",\"ordered\":true,\"text\":\"only\"}]}", ["20:1. only"] },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void DocumentsRenderBlockByBlock(string json, string[] expected) => Assert.Equal(expected, Lines(json));

    [Fact]
    public void AnInertRunNeverFormsMarkup()
    {
        // The run has no bold flag, so its tags are only characters. Parsing the markup back must
        // give the same text and no bold run.
        var markup = LegalDocumentRenderer.Render(Doc("{\"blocks\":[{\"runs\":[{\"text\":\"<b>x</b>\"}]}]}"))[0].Markup;
        Assert.Equal("<b>x</b>", string.Concat(Skedra.Engine.UI.RichText.Parse(markup).Select(r => r.Text)));
        Assert.DoesNotContain(Skedra.Engine.UI.RichText.Parse(markup), r => r.Bold);
    }

    /// <summary>
    /// Tags go before entities are decoded, which is why the escaped "Evil" title keeps visible
    /// brackets; the other order would strip them.
    /// </summary>
    [Theory]
    [InlineData("  <b>Terms</b>\r\nof&nbsp;&amp;  Service ", "Terms of\u00A0& Service")]
    [InlineData("&lt;b&gt;Evil&lt;/b&gt;", "<b>Evil</b>")]
    [InlineData(null, "")]
    public void TitlesAreCleanedForOnePlainLine(string? title, string clean) => Assert.Equal(clean, LegalText.CleanTitle(title));

    /// <summary>
    /// The encoding after the dot is ignored. A language with no match, or none at all, falls back
    /// to en-US.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("zh_TW", "zh-TW")]
    [InlineData("zh-Hant-HK", "zh-TW")]
    [InlineData("zh_CN.GB2312", "zh-CN")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("nl_NL", "en-US")]
    [InlineData(null, "en-US")]
    public void LegalLocaleFromTheDesktopLanguage(string? language, string locale) => Assert.Equal(locale, SkedraLegalLocaleProvider.Map(language));

    [Fact]
    public void ConsentIsPerPolicySetAndWithdrawnOnlyForTheSameSet()
    {
        var v1 = new LoginLegalBundleResponseData { PolicySetId = "set-1" };
        var v2 = new LoginLegalBundleResponseData { PolicySetId = "set-2" };
        Assert.False(LoginLegalConsentStore.IsAccepted(v1));
        LoginLegalConsentStore.SetAccepted(v1, true);
        Assert.Equal((true, false), (LoginLegalConsentStore.IsAccepted(v1), LoginLegalConsentStore.IsAccepted(v2)));
        // Withdrawing set-2 must not erase the stored set-1; only the matching id clears the key.
        LoginLegalConsentStore.SetAccepted(v2, false);
        Assert.True(LoginLegalConsentStore.IsAccepted(v1));
        LoginLegalConsentStore.SetAccepted(v1, false);
        Assert.False(Preferences.HasKey("LoginLegalAcceptedPolicySetId"));
        // A bundle without a set id, or no bundle, has nothing to store consent under, so the key
        // stays absent.
        LoginLegalConsentStore.SetAccepted(new LoginLegalBundleResponseData(), true);
        LoginLegalConsentStore.SetAccepted(null, true);
        Assert.False(Preferences.HasKey("LoginLegalAcceptedPolicySetId"));
    }
}
