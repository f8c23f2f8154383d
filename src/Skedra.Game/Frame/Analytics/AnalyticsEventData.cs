/*
 * Payload records for fired analytics events; LocalEventLogModule chooses its JSON fields by the
 * runtime type of the record, so a record type without a case in its switch is logged with just
 * the time, session and event name.
 */
namespace Skedra.Game.Frame.Analytics;

public interface IAnalyticsEventData { }

public sealed record AnalyticsCurrencyData(string Source, IReadOnlyDictionary<string, int> CurrenciesDelta) : IAnalyticsEventData;

/// <summary>A store purchase event; <see cref="Item"/> is the store product it concerns.</summary>
public sealed record AnalyticsIAPData(object? Item, string Receipt = "", float LocalizedPrice = 0f, string StoreSpecificId = "", string IsoCurrencyCode = "") : IAnalyticsEventData;

public sealed record AnalyticsIAPFailData(object? Item, string FailureReason) : IAnalyticsEventData;

public sealed record AnalyticsRVData(string Source) : IAnalyticsEventData;

public sealed record AnalyticsIntData(string Source) : IAnalyticsEventData;

public sealed record AnalyticsLevelData(string Status, int LevelID) : IAnalyticsEventData;
