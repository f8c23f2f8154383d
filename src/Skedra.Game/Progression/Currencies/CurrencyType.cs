namespace Skedra.Game.Progression.Currencies;

/// <summary>Currencies of the game, stored as their integer value.</summary>
public enum CurrencyType
{
    Coins = 0,
}
