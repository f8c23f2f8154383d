namespace Skedra.Game.Online;

/// <summary>One store purchase as the purchase flow and the order recovery see it.</summary>
public sealed class PlatformPurchaseRecord
{
    public const string StatePurchased = "PURCHASED";
    public const string StatePending = "PENDING";
    public const string StateUnspecified = "UNSPECIFIED";

    /// <summary>The first product of the purchase.</summary>
    public string ProductId { get; set; } = "";
    public string PurchaseToken { get; set; } = "";
    public string OrderId { get; set; } = "";
    /// <summary><see cref="StatePurchased"/>, <see cref="StatePending"/> or <see cref="StateUnspecified"/>.</summary>
    public string PurchaseState { get; set; } = StateUnspecified;
    /// <summary>The server order number given at purchase time; empty when none.</summary>
    public string ObfuscatedAccountId { get; set; } = "";

    /// <summary>The store's numeric state: 1 purchased, 2 pending, anything else unspecified.</summary>
    public static string StateName(int state) => state switch
    {
        1 => StatePurchased,
        2 => StatePending,
        _ => StateUnspecified,
    };
}

/// <summary>The answer to one purchase request.</summary>
public sealed class PlatformPurchaseResult
{
    public bool Success { get; init; }
    public bool UserCancelled { get; init; }
    public string ErrorMessage { get; init; } = "";
    /// <summary>Set on success.</summary>
    public PlatformPurchaseRecord? Purchase { get; init; }

    public static PlatformPurchaseResult Failed(bool userCancelled, string message) => new() { UserCancelled = userCancelled, ErrorMessage = message ?? "" };

    public static PlatformPurchaseResult Succeeded(PlatformPurchaseRecord purchase) => new() { Success = true, Purchase = purchase };
}
