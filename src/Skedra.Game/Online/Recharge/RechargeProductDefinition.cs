using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

public enum RechargeType
{
    DiamondPack = 0,
}

public enum RechargeProductKind
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>One coin pack of the catalogue.</summary>
public sealed class RechargeProductDefinition
{
    /// <summary>Unique entry key; entries with a blank key are dropped.</summary>
    public string Key { get; set; } = "";
    public RechargeType RechargeType { get; set; }
    /// <summary>The pack's place within its family (its store position).</summary>
    public int SlotId { get; set; }
    public string ProductId { get; set; } = "";
    public RechargeProductKind ProductKind { get; set; }
    /// <summary>Carried for the server's catalogue; the game reads nothing from it.</summary>
    public string RewardKey { get; set; } = "";
    /// <summary>Only enabled entries are offered.</summary>
    public bool Enabled { get; set; }
    public int SortOrder { get; set; }
    /// <summary>0 or less means <see cref="SlotId"/>.</summary>
    public int FallbackPriceSlot { get; set; }
}

/// <summary>The catalogue file: {"products": [...]}.</summary>
public sealed class RechargeProductCatalogConfig
{
    [JsonPropertyName("products")] public List<RechargeProductDefinition?>? Products { get; set; }
}
