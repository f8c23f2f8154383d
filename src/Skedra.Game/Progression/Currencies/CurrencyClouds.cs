using Skedra.Game.Frame.UI;

namespace Skedra.Game.Progression.Currencies;

/// <summary>The flying-coins clouds of the loaded currencies, one for each currency that asks for one, named by its type.</summary>
public static class CurrencyClouds
{
    public static IEnumerable<FloatingCloudSettings> Settings()
    {
        foreach (var currency in CurrencyController.Currencies)
        {
            var cloud = currency.FloatingCloud;
            if (cloud == null || !cloud.addToCloud) continue;
            yield return new FloatingCloudSettings
            {
                name = currency.CurrencyType.ToString(),
                cloudRadius = cloud.radius > 0f ? cloud.radius : FloatingCloudSettings.DEFAULT_RADIUS,
                prefab = cloud.specialPrefab ?? "",
                sprite = currency.Icon,
                appearAudioClip = cloud.appearAudioClip ?? "",
                collectAudioClip = cloud.collectAudioClip ?? "",
            };
        }
    }
}
