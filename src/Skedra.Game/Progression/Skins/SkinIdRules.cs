using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Save;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Progression.Skins;

/// <summary>
/// A skin's unlock record is stored under its bare id, so an id equal to another record's name (or to its
/// hash) would overwrite that record. Such ids are refused at start-up.
/// </summary>
public static class SkinIdRules
{
    /// <summary>Fixed record names of the game.</summary>
    public static readonly IReadOnlySet<string> OtherRecordNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "Lives", AudioSave.KEY, HapticSave.KEY, SkinControllerSave.KEY, Board.AccessibilitySave.KEY,
        SaveController.TypeKeyedName<Board.LevelSave>(),
        CurrencyController.SaveName(CurrencyType.Coins),
    };

    /// <summary>Name prefixes under which the game keeps families of records.</summary>
    public static readonly string[] OtherRecordPrefixes =
    {
        "currency:", SaveController.TypeKeyNamespace + ".", Rewards.CurrencyRewardsHolder.SAVE_PREFIX, Rewards.TimerRewardsHolder.SAVE_PREFIX,
        SkinStore.SkinStoreProductSave.PREFIX, "effect_", "gate_effect_", "interactable_", "iap_",
    };

    /// <summary>What a skin id would collide with, or null when it is free.</summary>
    public static string? Collision(string id, IReadOnlySet<string> names)
    {
        if (names.Contains(id)) return $"the record \"{id}\"";
        foreach (var prefix in OtherRecordPrefixes)
            if (id.StartsWith(prefix, StringComparison.Ordinal)) return $"the records named \"{prefix}...\"";
        var hash = SaveNameHash.Compute(id);
        foreach (var name in names)
            if (SaveNameHash.Compute(name) == hash) return $"the record \"{name}\" (same hash)";
        return null;
    }
}
