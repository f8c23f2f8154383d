using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skedra.Game.Online;

/// <summary>
/// Redeems a gift code through the online layer and grants what the server's answer names: the reward may
/// be one item object, a list of them, or an object of named amounts ({"coins":100}). Nothing is granted
/// unless the server said yes and at least one item was understood.
/// </summary>
public static class GiftCodeRedeemService
{
    public static readonly string[] ItemFieldNames = ["itemType", "item_type", "itemId", "item_id", "id"];
    public static readonly string[] AmountFieldNames = ["itemCount", "item_count", "amount", "count", "num", "value"];

    public const string CloudSaveReason = "gift_code_reward";

    /// <summary>A routine to wait for; <paramref name="completion"/> always runs once with the outcome.</summary>
    public static IEnumerator Redeem(string code, IGiftCodeRewardAdapter? adapter, Action<GiftCodeRedeemOutcome>? completion)
    {
        var outcome = new GiftCodeRedeemOutcome();
        if (adapter == null)
        {
            outcome.Message = Text(CustomLanguageKey.GiftCodeFailedRetry);
            completion?.Invoke(outcome);
            yield break;
        }

        var answered = false;
        ServiceResult<RedeemResponseData>? result = null;
        GoogleSdkRuntime.RedeemDetailed(code, r => { result = r; answered = true; });
        while (!answered) yield return null;

        if (result == null)
        {
            outcome.Message = Text(CustomLanguageKey.GiftCodeFailedRetry);
        }
        else if (!result.Success)
        {
            outcome.Message = string.IsNullOrEmpty(result.ErrorMessage) ? Text(CustomLanguageKey.GiftCodeFailedRetry) : result.ErrorMessage;
        }
        else
        {
            var items = ResolveRewards(result.Data?.Reward, adapter);
            if (items.Count == 0)
            {
                outcome.Message = Text(CustomLanguageKey.GiftCodeInvalidReward);
            }
            else
            {
                foreach (var item in items) adapter.ApplyReward(item);
                adapter.OnRewardsApplied(items);
                GoogleSdkRuntime.SaveCloudSaveNow(CloudSaveReason);
                outcome.IsSuccess = true;
                outcome.Rewards.AddRange(items);
                outcome.Message = BuildRewardSummary(items, adapter);
            }
        }
        completion?.Invoke(outcome);
    }

    /// <summary>The items the reward value names, in order; empty when none resolve.</summary>
    public static List<GiftCodeRewardItem> ResolveRewards(JsonElement? reward, IGiftCodeRewardAdapter? adapter)
    {
        var items = new List<GiftCodeRewardItem>();
        if (reward is not { } value || adapter == null) return items;
        if (TryResolveSingle(value, adapter) is { } single)
        {
            items.Add(single);
            return items;
        }
        if (value.ValueKind == JsonValueKind.Array)
        {
            foreach (var element in value.EnumerateArray())
                if (TryResolveSingle(element, adapter) is { } item) items.Add(item);
        }
        else if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in value.EnumerateObject())
            {
                var (ok, amount) = TryReadPositiveInt(property.Value);
                if (ok && adapter.TryResolveNamedReward(property.Name, amount) is { } item) items.Add(item);
            }
        }
        return items;
    }

    private static GiftCodeRewardItem? TryResolveSingle(JsonElement value, IGiftCodeRewardAdapter adapter)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        var type = GetIntValue(value, ItemFieldNames);
        var amount = GetIntValue(value, AmountFieldNames);
        return type > 0 && amount > 0 ? adapter.TryResolveItemReward(type, amount) : null;
    }

    /// <summary>An integer, a float rounded down or a string of a 32-bit integer; ok only above 0.</summary>
    public static (bool Ok, int Number) TryReadPositiveInt(JsonElement value)
    {
        int number;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when value.TryGetInt32(out var whole):
                number = whole;
                break;
            case JsonValueKind.Number when value.TryGetDouble(out var real) && !double.IsNaN(real):
                var floor = Math.Floor(real);
                if (floor > int.MaxValue || floor < int.MinValue) return (false, 0);
                number = (int)floor;
                break;
            case JsonValueKind.String when int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed):
                number = parsed;
                break;
            default:
                return (false, 0);
        }
        return (number > 0, number);
    }

    /// <summary>The first of <paramref name="keys"/> whose value is a positive number; −1 when none.</summary>
    public static int GetIntValue(JsonElement obj, IEnumerable<string> keys)
    {
        if (obj.ValueKind != JsonValueKind.Object) return -1;
        foreach (var key in keys)
        {
            if (!obj.TryGetProperty(key, out var value)) continue;
            var (ok, number) = TryReadPositiveInt(value);
            if (ok) return number;
        }
        return -1;
    }

    /// <summary>Totals by type in order of first appearance, as "Coinsx500, Item 3x2".</summary>
    public static string BuildRewardSummary(IReadOnlyList<GiftCodeRewardItem>? items, IGiftCodeRewardAdapter? adapter)
    {
        if (items == null || items.Count == 0 || adapter == null) return "";
        var summary = new StringBuilder();
        foreach (var (type, total) in Totals(items))
        {
            if (summary.Length > 0) summary.Append(Text(CustomLanguageKey.GiftCodeRewardSeparator));
            summary.Append(adapter.GetRewardDisplayName(type)).Append('x').Append(total.ToString(CultureInfo.InvariantCulture));
        }
        return summary.ToString();
    }

    /// <summary>Positive amounts summed by type, types in order of first appearance.</summary>
    public static List<(int ItemType, int Total)> Totals(IEnumerable<GiftCodeRewardItem> items)
    {
        var totals = new List<(int ItemType, int Total)>();
        foreach (var item in items)
        {
            if (item.Amount <= 0) continue;
            var at = totals.FindIndex(t => t.ItemType == item.ItemType);
            if (at < 0) totals.Add((item.ItemType, item.Amount));
            else totals[at] = (item.ItemType, (int)Math.Min(int.MaxValue, (long)totals[at].Total + item.Amount));
        }
        return totals;
    }

    private static string Text(string key) => ConfigCtrl.GetStringByKey(key);
}
