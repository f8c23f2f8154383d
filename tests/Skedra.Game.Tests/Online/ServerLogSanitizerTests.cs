/*
 * Checks that text bound for server logs loses its secrets yet stays useful for diagnosis.
 * Expected strings pin the JSON masking, the 1200-character cut and the header summary. The calls
 * are static and share no state, so no fixture is needed.
 */
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

public class ServerLogSanitizerTests
{
    /// <summary>
    /// What is masked depends on key, type and length: a nine-character NONCE keeps eight
    /// characters plus its length, an eight-character purchase_token stays whole, and id_token
    /// shows its length alone. A string code is hidden while the number 7 is kept. Text that does
    /// not parse comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("", "<empty>")]
    [InlineData("not json {", "not json {")]
    [InlineData("{\"Token\":null,\"purchase_token\":\"12345678\",\"NONCE\":\"123456789\"}", "{\"Token\":\"<empty>\",\"purchase_token\":\"12345678\",\"NONCE\":\"12345678...(9)\"}")]
    [InlineData("{\"id_token\":\"abcdefghijk\"}", "{\"id_token\":\"...(11)\"}")]
    [InlineData("{\"code\":\"GIFT-2026-XYZ\"}", "{\"code\":\"...(13)\"}")]
    [InlineData("{\"code\":7,\"message\":\"bad\"}", "{\"code\":7,\"message\":\"bad\"}")]
    [InlineData("{\"key\":\"k\",\"value\":\"{\\\"coins\\\":9}\"}", "{\"key\":\"k\",\"value\":\"...(11)\"}")]
    [InlineData("{\"data\":{\"documents\":[{\"raw_text\":\"hello\",\"blocks\":[{},{},{}],\"runs\":null,\"items\":{\"a\":1}}]}}",
        "{\"data\":{\"documents\":[{\"raw_text\":\"hello\",\"blocks\":\"<omitted:Array children=3>\",\"runs\":\"<empty>\",\"items\":\"<omitted:Object children=1>\"}]}}")]
    [InlineData("[{\"token\":\"abcdefghijkl\"}]", "[{\"token\":\"abcdefgh...(12)\"}]")]
    public void SanitizedJson(string raw, string expected) => Assert.Equal(expected, ServerLogSanitizer.SanitizeJson(raw));

    [Fact]
    public void LongTextsAreCutAt1200()
    {
        var text = new string('a', 1201);
        Assert.Equal(new string('a', 1200) + "...<truncated>", ServerLogSanitizer.Cut(text));
        Assert.Equal(new string('a', 1200), ServerLogSanitizer.Cut(new string('a', 1200)));
        // Removing the closing quote and brace lets the check find the marker at the end of the
        // cut value.
        Assert.EndsWith("...<truncated>", ServerLogSanitizer.SanitizeJson("{\"raw_text\":\"" + text + "\"}").Replace("\"}", ""));
    }

    [Fact]
    public void HeaderSummary()
    {
        Assert.Equal("{}", ServerLogSanitizer.SummarizeHeaders([]));
        // The 32-character signature keeps six characters and its length.
        Assert.Equal("{authorization=Bearer <redacted>, X-Sign=abcdef...(32), X-App-Id=<empty>}", ServerLogSanitizer.SummarizeHeaders(
            [new("authorization", "Bearer secret"), new("X-Sign", "abcdef0123456789abcdef0123456789"), new("X-App-Id", "")]));
    }
}
