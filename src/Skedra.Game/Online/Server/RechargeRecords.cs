/*
 * Holds the JSON bodies for creating, submitting, recovering and querying a recharge order.
 * Creating one returns an order number, which the submit request carries together with the
 * purchase token. Recovery sends no order number and receives one in its answer instead. Rewards
 * stay as raw JSON elements, so their shape is not checked when the record is read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

public sealed class RechargeCreateRequest
{
    /// <summary>
    /// The JSON name is the wire contract; the C# name can change without affecting it.
    /// </summary>
    [JsonPropertyName("product_id")] public string? ProductId { get; set; }
}

public sealed class RechargeCreateResponseData
{
    /// <summary>
    /// Nullable, so check it before placing it in a RechargeSubmitRequest.
    /// </summary>
    [JsonPropertyName("order_no")] public string? OrderNo { get; set; }
}

public sealed class RechargeSubmitRequest
{
    [JsonPropertyName("order_no")] public string? OrderNo { get; set; }
    [JsonPropertyName("product_id")] public string? ProductId { get; set; }
    /// <summary>
    /// ServerLogSanitizer masks this key by name; a renamed key would need its own case there.
    /// </summary>
    [JsonPropertyName("purchase_token")] public string? PurchaseToken { get; set; }
    [JsonPropertyName("order_id")] public string? OrderId { get; set; }
}

public sealed class RechargeSubmitResponseData
{
    /// <summary>
    /// False also when the key is missing, so it does not show that the server sent an answer.
    /// </summary>
    [JsonPropertyName("verified")] public bool Verified { get; set; }
    [JsonPropertyName("status")] public string? Status { get; set; }
    [JsonPropertyName("is_first_purchase")] public bool IsFirstPurchase { get; set; }
    /// <summary>The reward object, or null.</summary>
    [JsonPropertyName("reward")] public JsonElement? Reward { get; set; }
}

public sealed class RechargeRecoverRequest
{
    [JsonPropertyName("product_id")] public string? ProductId { get; set; }
    [JsonPropertyName("purchase_token")] public string? PurchaseToken { get; set; }
    [JsonPropertyName("order_id")] public string? OrderId { get; set; }
    [JsonPropertyName("client_trace_id")] public string? ClientTraceId { get; set; }
}

public sealed class RechargeRecoverResponseData
{
    [JsonPropertyName("verified")] public bool Verified { get; set; }
    /// <summary>
    /// Found only in this answer, since the recover request has no such key.
    /// </summary>
    [JsonPropertyName("order_no")] public string? OrderNo { get; set; }
    [JsonPropertyName("status")] public string? Status { get; set; }
    [JsonPropertyName("is_first_purchase")] public bool IsFirstPurchase { get; set; }
    [JsonPropertyName("recovery_mode")] public bool RecoveryMode { get; set; }
    /// <summary>
    /// Null when the answer has no reward, so test it before reading the element.
    /// </summary>
    [JsonPropertyName("reward")] public JsonElement? Reward { get; set; }
}

public sealed class RechargeQueryResponseData
{
    [JsonPropertyName("verified")] public bool Verified { get; set; }
    [JsonPropertyName("status")] public string? Status { get; set; }
    [JsonPropertyName("is_first_purchase")] public bool IsFirstPurchase { get; set; }
    [JsonPropertyName("grant_status")] public string? GrantStatus { get; set; }
    /// <summary>
    /// A missing key gives 0, which cannot be told from a 0 that was sent; the same holds for the
    /// next property.
    /// </summary>
    [JsonPropertyName("acknowledgement_state")] public int AcknowledgementState { get; set; }
    [JsonPropertyName("consumption_state")] public int ConsumptionState { get; set; }
    [JsonPropertyName("can_retry")] public bool CanRetry { get; set; }
    [JsonPropertyName("reward")] public JsonElement? Reward { get; set; }
}
