/*
 * Keeps the currencies of one game and ties each to its save record. Init must run first: it
 * indexes the database by type and gives each currency a record, filling in a starting balance
 * where none was stored. Add, Substract and Set then follow one path: find the currency, write the
 * balance, mark the save as required, and raise the change event. Add and Substract also report to
 * analytics when given an event name. Unload empties the service so that Init can run again.
 */
using System.Globalization;
using Skedra.Engine;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame;

namespace Skedra.Game.Progression.Currencies;

/// <summary>The balances of one game: every currency, its change notifications and its save record ("currency:{n}"). Reached through <see cref="CurrencyController"/>.</summary>
public sealed class CurrencyService
{
    private Currency[] currencies = Array.Empty<Currency>();
    /// <summary>
    /// Maps a type to its index in currencies, so both must be replaced together.
    /// </summary>
    private Dictionary<CurrencyType, int> currenciesLink = new();
    private bool isInitialized;

    public IReadOnlyList<Currency> Currencies => currencies;
    public bool IsInitialized => isInitialized;

    public void Init(CurrencyDatabase currenciesDatabase)
    {
        // A second call is ignored until Unload clears the flag.
        if (isInitialized) return;
        currencies = currenciesDatabase.currencies;
        foreach (var c in currencies) c.Init();
        var remote = RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>(CurrencyRemoteConfigData.DefaultKey);

        currenciesLink = new Dictionary<CurrencyType, int>();
        for (var i = 0; i < currencies.Length; i++)
        {
            var currency = currencies[i];
            // The first entry of a type keeps the link, so lookups go on finding it after a
            // duplicate is logged.
            if (!currenciesLink.TryAdd(currency.CurrencyType, i))
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[Currency Syste]: Currency with type {0} added to database twice!", currency.CurrencyType));

            var save = SaveController.GetSaveObject<Currency.Save>(CurrencyController.SaveName(currency.CurrencyType)) ?? new Currency.Save();
            // Only the -1 marker is replaced, by the remote override if there is one, else by the
            // database default. A stored 0 stays 0, so a player who spent everything does not get
            // the starting amount again.
            if (save.amount == -1)
                save.amount = remote?.GetCurrencyOverride(currency.CurrencyType)?.defaultCount ?? currency.DefaultAmount;
            // Until this call the currency reads as 0 and ignores writes to Amount.
            currency.SetSave(save);
        }
        isInitialized = true;
    }

    public Currency? GetCurrency(CurrencyType type)
    {
        if (currenciesLink.TryGetValue(type, out var i)) return currencies[i];
        Log.Error($"[Currency System]: currency {type} is not in the database.");
        return null;
    }

    /// <summary>
    /// An unknown type logs an error and counts as 0, so HasAmount is then true only for amounts of
    /// 0 or less.
    /// </summary>
    public int Get(CurrencyType type) => GetCurrency(type)?.Amount ?? 0;

    public bool HasAmount(CurrencyType type, int amount) => Get(type) >= amount;

    public void Add(CurrencyType type, int amount, string analyticsEvent = "")
    {
        var currency = GetCurrency(type);
        if (currency == null) return;
        // A balance stops at the largest amount rather than wrapping round to a negative one.
        var before = currency.Amount;
        // The sum is made in long so it cannot overflow before the clamp. With 2147483600 held,
        // adding 100 stops at 2147483647.
        currency.Amount = (int)Math.Clamp((long)before + amount, int.MinValue, int.MaxValue);
        // From here on, amount is what was really credited (47 in that case), and both listeners
        // and analytics get this figure.
        amount = currency.Amount - before;
        SaveController.MarkAsSaveIsRequired();
        currency.InvokeChangeEvent(amount);
        if (!string.IsNullOrEmpty(analyticsEvent))
            AnalyticsController.OnCurrencySource(analyticsEvent, new Dictionary<CurrencyType, int> { [type] = amount });
    }

    /// <summary>Takes the amount with no floor: callers check <see cref="HasAmount"/> first.</summary>
    public void Substract(CurrencyType type, int amount, string analyticsEvent = "")
    {
        var currency = GetCurrency(type);
        if (currency == null) return;
        currency.Amount -= amount;
        SaveController.MarkAsSaveIsRequired();
        // Listeners get a signed change, so spending 30 arrives as -30, while analytics below gets
        // the positive 30. The balance is already written, so a listener that reads it sees the
        // new value.
        currency.InvokeChangeEvent(-amount);
        if (!string.IsNullOrEmpty(analyticsEvent))
            AnalyticsController.OnCurrencySink(analyticsEvent, new Dictionary<CurrencyType, int> { [type] = amount });
    }

    /// <summary>Sets the balance; listeners are told a difference of 0.</summary>
    public void Set(CurrencyType type, int amount)
    {
        var currency = GetCurrency(type);
        if (currency == null) return;
        currency.Amount = amount;
        SaveController.MarkAsSaveIsRequired();
        currency.InvokeChangeEvent(0);
    }

    public void SubscribeGlobalCallback(CurrencyCallback callback)
    {
        // Reaches only the currencies loaded at this moment; a call before Init attaches to
        // nothing.
        foreach (var c in currencies) c.OnCurrencyChanged += callback;
    }

    public void UnsubscribeGlobalCallback(CurrencyCallback callback)
    {
        foreach (var c in currencies) c.OnCurrencyChanged -= callback;
    }

    public void Unload()
    {
        // Dropping the currency objects also drops the listeners attached to them, so subscribe
        // again after the next Init.
        currencies = Array.Empty<Currency>();
        currenciesLink = new Dictionary<CurrencyType, int>();
        isInitialized = false;
    }
}
