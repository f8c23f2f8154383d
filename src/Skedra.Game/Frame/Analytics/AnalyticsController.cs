namespace Skedra.Game.Frame.Analytics;

public delegate void AnalyticsEventCallback(AnalyticsEventType type, IAnalyticsEventData data);

/// <summary>Hub for economy and store events; analytics modules listen to it. With no module every report is a no-op.</summary>
public static class AnalyticsController
{
    private static AnalyticsState State => GameContext.Current.Analytics;

    private static AnalyticsEventCallback? eventFired { get => State.eventFired; set => State.eventFired = value; }

    /// <summary>Listeners may subscribe from any thread: the list is swapped atomically.</summary>
    public static event AnalyticsEventCallback EventFired
    {
        add
        {
            AnalyticsEventCallback? seen, updated;
            do
            {
                seen = eventFired;
                updated = (AnalyticsEventCallback?)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref State.eventFired, updated, seen) != seen);
        }
        remove
        {
            AnalyticsEventCallback? seen, updated;
            do
            {
                seen = eventFired;
                updated = (AnalyticsEventCallback?)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref State.eventFired, updated, seen) != seen);
        }
    }

    // Generic over the currency enum so that analytics, a frame service, needs no game type; events carry the names.
    public static void OnCurrencySource<TCurrency>(string source, IReadOnlyDictionary<TCurrency, int> currenciesDelta) where TCurrency : struct, Enum
        => TrackEvent(AnalyticsEventType.CurrencySource, new AnalyticsCurrencyData(source, ByName(currenciesDelta)));

    public static void OnCurrencySink<TCurrency>(string sink, IReadOnlyDictionary<TCurrency, int> currenciesDelta) where TCurrency : struct, Enum
        => TrackEvent(AnalyticsEventType.CurrencySink, new AnalyticsCurrencyData(sink, ByName(currenciesDelta)));

    private static Dictionary<string, int> ByName<TCurrency>(IReadOnlyDictionary<TCurrency, int> delta) where TCurrency : struct, Enum
        => delta.ToDictionary(pair => pair.Key.ToString(), pair => pair.Value, StringComparer.Ordinal);

    public static void OnIAPClicked(object? item) => TrackEvent(AnalyticsEventType.IAPClicked, new AnalyticsIAPData(item));

    public static void OnRVClicked(string source) => TrackEvent(AnalyticsEventType.RVClicked, new AnalyticsRVData(source));

    public static void OnInterstitialDisplayed(string source) => TrackEvent(AnalyticsEventType.InterstitialDisplayed, new AnalyticsIntData(source));

    public const string LEVEL_STARTED = "start";
    public const string LEVEL_COMPLETED = "complete";
    public const string LEVEL_FAILED = "fail";

    /// <summary>A level's start, win or loss; the level is the number the player sees.</summary>
    public static void OnLevel(string status, int levelNumber) => TrackEvent(AnalyticsEventType.Level, new AnalyticsLevelData(status, levelNumber));

    public static void TrackEvent(AnalyticsEventType type, IAnalyticsEventData data) => Volatile.Read(ref State.eventFired)?.Invoke(type, data);

    public static void UnloadStatic() => eventFired = null;
}
