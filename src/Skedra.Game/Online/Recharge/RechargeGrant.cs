using System.Text.Json;

namespace Skedra.Game.Online;

/// <summary>What granting one paid order did.</summary>
public readonly record struct RechargeGrantOutcome(bool AlreadyGranted, bool LocalApplied, bool ServerApplied)
{
    /// <summary>The order may leave the cache: it was granted now or before.</summary>
    public bool Applied => AlreadyGranted || LocalApplied || ServerApplied;
}

/// <summary>
/// Grants a paid order exactly once: the pack's local coins and the server's reward, noted in the player's
/// save under the purchase token and order number and written to disk before the order leaves the cache. A
/// second "paid" for the same order (a repeated answer, a recovery after a crash) finds the note and grants nothing.
/// </summary>
public sealed class RechargeGrant(RewardService rewards, IRechargeGameAdapter? game)
{
    public RewardService Rewards { get; } = rewards;

    public IRechargeGameAdapter? Game { get; } = game;

    public RechargeGrantOutcome Grant(RechargeProductDefinition? definition, string? orderNo, string? purchaseToken, JsonElement? reward)
    {
        var keys = Keys(orderNo, purchaseToken);
        if (Game != null && keys.Length > 0 && Game.WasGranted(keys)) return new RechargeGrantOutcome(true, false, false);
        var local = Game != null && Game.TryApplyLocalBaseReward(definition);
        var server = Rewards.ApplyReward(reward);
        if ((local || server) && Game != null)
        {
            Game.RecordGranted(keys);
            Game.SaveNow();
        }
        return new RechargeGrantOutcome(false, local, server);
    }

    /// <summary>The server's reward with the pack's local coins added: what the player is shown; null for nothing.</summary>
    public RewardGrantData? Shown(RechargeProductDefinition? definition, JsonElement? reward)
    {
        var shown = RewardService.ParseReward(reward) ?? new RewardGrantData();
        var local = Game?.LocalBaseRewardAmount(definition) ?? 0;
        if (local > 0) shown.Coins = RewardGrantData.SaturatingAdd(shown.Coins, local);
        return shown.HasAnyReward ? shown : null;
    }

    private static string[] Keys(string? orderNo, string? purchaseToken)
    {
        var keys = new List<string>(2);
        if (!string.IsNullOrEmpty(purchaseToken)) keys.Add("token:" + purchaseToken);
        if (!string.IsNullOrEmpty(orderNo)) keys.Add("order:" + orderNo);
        return keys.ToArray();
    }
}
