using System.Text.Json.Serialization;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.PowerUps;

/// <summary>
/// The designers' settings of one power-up (an entry of content/powerups.json). The entry's "type" picks the
/// settings class, and with it the behaviour the power-up is played by.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
[JsonDerivedType(typeof(PUFreezeTimerSettings), nameof(PUType.FreezeTimer))]
[JsonDerivedType(typeof(PUHammerSettings), nameof(PUType.Hammer))]
[JsonDerivedType(typeof(PUMagnetSettings), nameof(PUType.Magnet))]
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public abstract class PUSettings
{
    [JsonIgnore] public abstract PUType Type { get; }

    /// <summary>Name of the drawn icon (see <see cref="UI.PUIcons"/>).</summary>
    public string icon { get; set; } = "";
    /// <summary>Sound played on use instead of the controller's; empty for the controller's.</summary>
    public string customAudioClip { get; set; } = "";
    public FeatureAnnouncementPopupData announcementPopupData { get; set; } = new();
    public int defaultAmount { get; set; }
    public string description { get; set; } = "";
    /// <summary>First level (counted from 1) whose button works; 0 for every level.</summary>
    public int requiredLevel { get; set; }
    public bool visualiseActiveState { get; set; } = true;
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string backgroundColor { get; set; } = "#FFFFFF";
    public PurchaseType purchaseOption { get; set; } = PurchaseType.Currency;
    public CurrencyType currencyType { get; set; } = CurrencyType.Coins;
    public int price { get; set; }
    public int purchaseAmount { get; set; } = 1;
    public string floatingMessage { get; set; } = "";

    /// <summary>The player's record, attached at start-up.</summary>
    [JsonIgnore] public PUSave? save { get; set; }

    [JsonIgnore] public bool IsUnlocked
    {
        get => save?.IsUnlocked ?? false;
        set { if (save != null) save.IsUnlocked = value; }
    }

    [JsonIgnore] public bool IsCurrencyPurchaseType => purchaseOption == PurchaseType.Currency;

    [JsonIgnore] public bool HasEnoughCurrency => CurrencyController.HasAmount(currencyType, price);

    [JsonIgnore] public Color BackgroundColor => ColorHex.TryParse(backgroundColor, out var c) ? c : Color.White;

    [JsonIgnore] public bool HasCustomAudio => !string.IsNullOrEmpty(customAudioClip);

    /// <summary>Prepares what the settings derive, after the save record is attached.</summary>
    public virtual void Init() { }

    /// <summary>The behaviour that plays this power-up, added to its own object.</summary>
    public abstract PUBehavior CreateBehavior(SceneObject holder);

    /// <summary>The first value that makes no sense, naming its field; null when all are sound.</summary>
    public virtual string? FindProblem() =>
        defaultAmount < 0 ? $"defaultAmount: must not be negative (found {defaultAmount})"
        : requiredLevel < 0 ? $"requiredLevel: must be 0 or a level number (found {requiredLevel})"
        : price < 0 ? $"price: must not be negative (found {price})"
        : purchaseAmount <= 0 ? $"purchaseAmount: must be at least 1 (found {purchaseAmount})"
        : !ColorHex.TryParse(backgroundColor, out _) ? $"backgroundColor: \"{backgroundColor}\" is not a #RRGGBB colour"
        : string.IsNullOrWhiteSpace(icon) ? "icon: must name an icon"
        : null;
}
