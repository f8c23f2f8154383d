using System.Globalization;
using Skedra.Game.Frame;

namespace Skedra.Game.Progression.Currencies;

/// <summary>Balances of the current game's currencies (a service of the <see cref="GameContext"/>), their change notifications and their save records ("currency:{n}").</summary>
public static class CurrencyController
{
    private static CurrencyService Current => GameContext.Current.Service<CurrencyService>();

    public static string SaveName(CurrencyType type) => "currency:" + ((int)type).ToString(CultureInfo.InvariantCulture);

    public static IReadOnlyList<Currency> Currencies => Current.Currencies;

    public static bool IsInitialized => Current.IsInitialized;

    public static void Init(CurrencyDatabase currenciesDatabase) => Current.Init(currenciesDatabase);

    public static Currency? GetCurrency(CurrencyType type) => Current.GetCurrency(type);

    public static int Get(CurrencyType type) => Current.Get(type);

    public static bool HasAmount(CurrencyType type, int amount) => Current.HasAmount(type, amount);

    public static void Add(CurrencyType type, int amount, string analyticsEvent = "") => Current.Add(type, amount, analyticsEvent);

    /// <summary>Takes the amount with no floor: callers check <see cref="HasAmount"/> first.</summary>
    public static void Substract(CurrencyType type, int amount, string analyticsEvent = "") => Current.Substract(type, amount, analyticsEvent);

    /// <summary>Sets the balance; listeners are told a difference of 0.</summary>
    public static void Set(CurrencyType type, int amount) => Current.Set(type, amount);

    public static void SubscribeGlobalCallback(CurrencyCallback callback) => Current.SubscribeGlobalCallback(callback);

    public static void UnsubscribeGlobalCallback(CurrencyCallback callback) => Current.UnsubscribeGlobalCallback(callback);

    public static void UnloadStatic() => Current.Unload();
}
