namespace Skedra.Game.Frame.Analytics;

public enum AnalyticsEventType
{
    CurrencySource = 10,
    CurrencySink = 11,
    IAPClicked = 20,
    IAPPurchased = 21,
    IAPFailed = 22,
    IAPFirstPurchase = 23,
    AdFreePeriodExpired = 25,
    RVClicked = 26,
    InterstitialDisplayed = 27,
    /// <summary>A level started, was won or was lost (<see cref="AnalyticsLevelData"/>).</summary>
    Level = 30,
}
