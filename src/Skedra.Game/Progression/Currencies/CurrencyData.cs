namespace Skedra.Game.Progression.Currencies;

/// <summary>Display flags of a currency.</summary>
public sealed class CurrencyData
{
    /// <summary>The balance panel stays visible on every page.</summary>
    public bool displayAlways { get; set; }

    internal void Init(Currency currency) { }
}
