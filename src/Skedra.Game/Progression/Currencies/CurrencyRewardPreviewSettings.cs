namespace Skedra.Game.Progression.Currencies;

/// <summary>How a reward of a currency is previewed: which template shows it and its text format.</summary>
public sealed class CurrencyRewardPreviewSettings
{
    public const int DEFAULT_SORING_ORDER = 10;

    public string previewTemplate { get; set; } = "";
    public string textFormat { get; set; } = "+{0}";

    public Currency? Currency { get; private set; }

    internal void Init(Currency currency) => Currency = currency;
}
