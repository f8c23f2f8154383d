using Skedra.Engine;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;
using Skedra.Game.Progression.SkinStore;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.Store;

/// <summary>The one place where server rewards meet the game: coins and skins. Power-ups and lives are not granted this way.</summary>
public sealed class SkedraRewardAdapter : IGameRewardAdapter
{
    public bool ApplyReward(RewardGrantData reward)
    {
        if (reward == null) return false;
        var applied = 0;
        if (reward.Coins > 0)
        {
            CurrencyController.Add(CurrencyType.Coins, reward.Coins);
            applied++;
        }
        foreach (var (type, amount) in reward.ItemCounts)
        {
            if (amount <= 0) continue;
            if (!Enum.IsDefined((CurrencyType)type))
            {
                Log.Warning($"SkedraRewardAdapter: unsupported itemType={type}, reward ignored.");
                continue;
            }
            CurrencyController.Add((CurrencyType)type, amount);
            applied++;
        }
        var skins = SkinController.Instance;
        foreach (var index in reward.SkinUnlocks)
        {
            if (TryGetSkinIdByIndex(index) is not { } id) continue;
            skins!.UnlockSkin(id, select: false);
            applied++;
        }
        if (reward.CurrentSkinIndex >= 0 && TryGetSkinIdByIndex(reward.CurrentSkinIndex) is { } current)
        {
            skins!.SelectSkin(current);
            applied++;
        }
        if (UIController.Instance != null && UIController.HasPage<UISkinStore>() && UIController.GetPage<UISkinStore>() is { IsPageDisplayed: true } store) store.InitStoreUI();
        // The two counters of the server's format change nothing here, so they do not count as applied.
        return applied > 0;
    }

    /// <summary>The id of the skin at a position counted across every skin database in order; none when out of range.</summary>
    public static string? TryGetSkinIdByIndex(int index)
    {
        if (index < 0 || SkinController.Instance is not { } controller) return null;
        var count = 0;
        foreach (var database in controller.Handler.SkinProviders)
        {
            for (var i = 0; i < database.SkinsCount; i++)
            {
                if (database.GetSkinData(i) is not { } skin) continue;
                if (count == index) return skin.ID;
                count++;
            }
        }
        return null;
    }

    /// <summary>What a confirmation shows for the reward: its coins, its currency items, its resolvable skins; none when empty.</summary>
    public static List<IRewardPreview>? BuildRewardPreviews(RewardGrantData? reward)
    {
        if (reward is not { HasAnyReward: true }) return null;
        var previews = new List<IRewardPreview>();
        if (reward.Coins > 0) previews.AddRange(new CurrencyReward([new CurrencyAmount(CurrencyType.Coins, reward.Coins)], "").GetRewardPreviews());
        foreach (var (type, amount) in reward.ItemCounts)
        {
            if (amount > 0 && Enum.IsDefined((CurrencyType)type))
                previews.AddRange(new CurrencyReward([new CurrencyAmount((CurrencyType)type, amount)], "").GetRewardPreviews());
        }
        foreach (var index in reward.SkinUnlocks)
        {
            if (TryGetSkinIdByIndex(index) is { } id) previews.AddRange(new SkinReward { skinID = id }.GetRewardPreviews());
        }
        return previews.Count > 0 ? previews : null;
    }
}
