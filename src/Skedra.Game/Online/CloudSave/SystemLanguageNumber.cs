/*
 * Turns a .NET culture into a language number. Current hands the UI culture to FromCulture, which
 * settles Chinese from the culture's full name and looks other languages up by ISO code in
 * ByIsoCode, ignoring case. A culture with no number of its own gives Unknown, so callers get a
 * number for null too.
 */
using System.Globalization;

namespace Skedra.Game.Online;

/// <summary>The numbers the cloud snapshot uses for the device's language, from a culture.</summary>
public static class SystemLanguageNumber
{
    public const int Chinese = 6;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;
    public const int SerboCroatian = 31;
    public const int Unknown = 43;

    // ISO 639-1 code -> number, in the list's own order.
    private static readonly Dictionary<string, int> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = 0, ["ar"] = 1, ["eu"] = 2, ["be"] = 3, ["bg"] = 4, ["ca"] = 5, ["cs"] = 7, ["da"] = 8,
        ["nl"] = 9, ["en"] = 10, ["et"] = 11, ["fo"] = 12, ["fi"] = 13, ["fr"] = 14, ["de"] = 15, ["el"] = 16,
        ["he"] = 17, ["hu"] = 18, ["is"] = 19, ["id"] = 20, ["it"] = 21, ["ja"] = 22, ["ko"] = 23, ["lv"] = 24,
        ["lt"] = 25, ["nb"] = 26, ["nn"] = 26, ["no"] = 26, ["pl"] = 27, ["pt"] = 28, ["ro"] = 29, ["ru"] = 30,
        ["sr"] = SerboCroatian, ["hr"] = SerboCroatian, ["bs"] = SerboCroatian, ["sh"] = SerboCroatian,
        ["sk"] = 32, ["sl"] = 33, ["es"] = 34, ["sv"] = 35, ["th"] = 36, ["tr"] = 37, ["uk"] = 38, ["vi"] = 39,
        ["hi"] = 42,
    };

    public static int Current => FromCulture(CultureInfo.CurrentUICulture);

    public static int FromCulture(CultureInfo? culture)
    {
        if (culture == null || culture.Equals(CultureInfo.InvariantCulture)) return Unknown;
        var iso = culture.TwoLetterISOLanguageName;
        if (string.Equals(iso, "zh", StringComparison.OrdinalIgnoreCase))
        {
            // The ISO code is "zh" for both scripts, so the script or region in the full name
            // decides: "zh-TW" gives 41, "zh-Hans-CN" gives 40, and plain "zh", which names
            // neither, gives 6.
            var name = culture.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)) return ChineseTraditional;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase)) return ChineseSimplified;
            return Chinese;
        }
        // The table has no "zh" entry because that code returned above. A code missing here, such
        // as "ga", gives 43.
        return ByIsoCode.TryGetValue(iso, out var number) ? number : Unknown;
    }
}
