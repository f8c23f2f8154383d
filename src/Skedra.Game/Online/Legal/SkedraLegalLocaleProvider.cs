namespace Skedra.Game.Online;

/// <summary>
/// The legal locale from the desktop's language ("de_DE.UTF-8", "zh_TW", "pt"...): the languages the
/// documents exist in, everything else "en-US".
/// </summary>
public sealed class SkedraLegalLocaleProvider(Func<string?>? systemLanguage = null) : ILegalLocaleProvider
{
    private readonly Func<string?> systemLanguage = systemLanguage ?? FromEnvironment;

    public string GetLegalLocale() => Map(systemLanguage());

    public static string Map(string? language)
    {
        var text = (language ?? "").Trim();
        var cut = text.IndexOfAny(['.', '@', ':']);
        if (cut >= 0) text = text[..cut];
        var parts = text.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        var code = parts.Length > 0 ? parts[0].ToLowerInvariant() : "";
        var rest = parts.Skip(1).Select(p => p.ToLowerInvariant()).ToArray();
        return code switch
        {
            "zh" => rest.Any(p => p is "tw" or "hk" or "mo" or "hant") ? "zh-TW" : "zh-CN",
            "fr" => "fr-FR",
            "de" => "de-DE",
            "ja" => "ja-JP",
            "ko" => "ko-KR",
            "pt" => "pt-BR",
            "ru" => "ru-RU",
            "es" => "es-ES",
            "tr" => "tr-TR",
            _ => "en-US",
        };
    }

    // The first of the variables the desktop sets for the user's language.
    private static string? FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX") return value;
        }
        return null;
    }
}
