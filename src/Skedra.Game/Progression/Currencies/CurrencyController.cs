using System.Globalization;
using Skedra.Engine;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Currencies;

/// <summary>Balances of every currency, their change notifications and their save records ("currency:{n}").</summary>
public static class CurrencyController
{
    private static Currency[] currencies = Array.Empty<Currency>();
    private static Dictionary<CurrencyType, int> currenciesLink = new();
    private static bool isInitialized;

    public static IReadOnlyList<Currency> Currencies => currencies;
    public static bool IsInitialized => isInitialized;

    public static string SaveName(CurrencyType type) => "currency:" + ((int)type).ToString(CultureInfo.InvariantCulture);

    public static void Init(CurrencyDatabase currenciesDatabase)
    {
        if (isInitialized) return;
        currencies = currenciesDatabase.currencies;
        foreach (var c in currencies) c.Init();
        var remote = RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>(CurrencyRemoteConfigData.DefaultKey);

        currenciesLink = new Dictionary<CurrencyType, int>();
        for (var i = 0; i < currencies.Length; i++)
        {
            var currency = currencies[i];
            if (!currenciesLink.TryAdd(currency.CurrencyType, i))
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[Currency Syste]: Currency with type {0} added to database twice!", currency.CurrencyType));

            var save = SaveController.GetSaveObject<Currency.Save>(SaveName(currency.CurrencyType)) ?? new Currency.Save();
            if (save.amount == -1)
                save.amount = remote?.GetCurrencyOverride(currency.CurrencyType)?.defaultCount ?? currency.DefaultAmount;
            currency.SetSave(save);
        }
        isInitialized = true;
    }

    public static Currency? GetCurrency(CurrencyType type)
    {
        if (currenciesLink.TryGetValue(type, out var i)) return currencies[i];
        Log.Error($"[Currency System]: currency {type} is not in the database.");
        return null;
    }

    public static int Get(CurrencyType type) => GetCurrency(type)?.Amount ?? 0;

    public static bool HasAmount(CurrencyType type, int amount) => Get(type) >= amount;

    public static void Add(CurrencyType type, int amount, string analyticsEvent = "")
    {
        var currency = GetCurrency(type);
        if (currency == null) return;
        currency.Amount += amount;
        SaveController.MarkAsSaveIsRequired();
        currency.InvokeChangeEvent(amount);
        if (!string.IsNullOrEmpty(analyticsEvent))
            AnalyticsController.OnCurrencySource(analyticsEvent, new Dictionary<CurrencyType, int> { [type] = amount });
    }

    /// <summary>Takes the amount with no floor: callers check <see cref="HasAmount"/> first.</summary>
    public static void Substract(CurrencyType type, int amount, string analyticsEvent = "")
    {
        var currency = GetCurrency(type);
        if (currency == null) return;
        currency.Amount -= amount;
        SaveController.MarkAsSaveIsRequired();
        currency.InvokeChangeEvent(-amount);
        if (!string.IsNullOrEmpty(analyticsEvent))
            AnalyticsController.OnCurrencySink(analyticsEvent, new Dictionary<CurrencyType, int> { [type] = amount });
    }

    /// <summary>Sets the balance; listeners are told a difference of 0.</summary>
    public static void Set(CurrencyType type, int amount)
    {
        var currency = GetCurrency(type);
        if (currency == null) return;
        currency.Amount = amount;
        SaveController.MarkAsSaveIsRequired();
        currency.InvokeChangeEvent(0);
    }

    public static void SubscribeGlobalCallback(CurrencyCallback callback)
    {
        foreach (var c in currencies) c.OnCurrencyChanged += callback;
    }

    public static void UnsubscribeGlobalCallback(CurrencyCallback callback)
    {
        foreach (var c in currencies) c.OnCurrencyChanged -= callback;
    }

    public static void UnloadStatic()
    {
        currencies = Array.Empty<Currency>();
        currenciesLink = new Dictionary<CurrencyType, int>();
        isInitialized = false;
    }
}
