/*
 * Holds the bodies and answers of the recharge calls, plus OrderOutcome, the common result that
 * OrderService produces for submit and recover. Request fields are nullable because a client may
 * omit them; OrderService checks the ones it needs.
 */
using System.Text.Json;

namespace Skedra.Server.Orders;

public sealed class RechargeCreateRequest { public string? ProductId { get; set; } }

public sealed class RechargeSubmitRequest
{
    public string? OrderNo { get; set; }
    public string? ProductId { get; set; }
    public string? PurchaseToken { get; set; }
    public string? OrderId { get; set; }
}

/// <summary>
/// Has no order number: OrderService finds the order through the purchase token, or creates one.
/// </summary>
public sealed class RechargeRecoverRequest
{
    public string? ProductId { get; set; }
    public string? PurchaseToken { get; set; }
    public string? OrderId { get; set; }
    public string? ClientTraceId { get; set; }
}

public sealed record RechargeCreateResponseData(string OrderNo);
public sealed record RechargeSubmitResponseData(bool Verified, string Status, bool IsFirstPurchase, JsonElement? Reward);
/// <summary>
/// OrderNo tells the caller which order was found or created; it is empty when a purchase was
/// refused before any order was known.
/// </summary>
public sealed record RechargeRecoverResponseData(bool Verified, string OrderNo, string Status, bool IsFirstPurchase, bool RecoveryMode, JsonElement? Reward);
public sealed record RechargeQueryResponseData(
    bool Verified, string Status, bool IsFirstPurchase, string GrantStatus, int AcknowledgementState,
    int ConsumptionState, bool CanRetry, JsonElement? Reward);

/// <summary>Where an order stands after a call: the stored row, or an answer for a token that could not be used.</summary>
public sealed record OrderOutcome(string OrderNo, string Status, bool Verified, bool IsFirstPurchase, bool RecoveryMode, string? RewardJson)
{
    /// <summary>The reward goes out with "paid" only.</summary>
    public JsonElement? Reward => Status == OrderStatus.Paid && RewardJson != null ? JsonDocument.Parse(RewardJson).RootElement.Clone() : null;
}
