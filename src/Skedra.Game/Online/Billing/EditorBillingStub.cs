/*
 * Answers each billing request inside the call itself, with no store, thread or dispatcher
 * involved, so callbacks have already run when the method returns.
 */
using System.Globalization;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>Billing of a development host: every purchase succeeds at once with a made-up token; nothing is owned.</summary>
public sealed class EditorBillingStub : IPlatformBilling
{
    private readonly Dictionary<string, string> prices = new(StringComparer.Ordinal);

    public bool IsAvailable => true;

    public bool IsReady { get; private set; }

    public void Initialize(Component host, IReadOnlyList<RechargeProductDefinition> products, Action<bool, string> callback)
    {
        prices.Clear();
        foreach (var product in products ?? [])
        {
            if (!string.IsNullOrEmpty(product?.ProductId)) prices[product.ProductId] = "";
        }
        // Set before the callback, so a callback that reads IsReady sees true.
        IsReady = true;
        callback?.Invoke(true, "");
    }

    public string GetLocalizedPrice(string productId) => "";

    /// <summary>
    /// Does not depend on Initialize, and a null definition still succeeds, with an empty product
    /// id. The token is a fresh GUID of 32 hex digits, so buying the same product twice gives two
    /// different tokens.
    /// </summary>
    public void Purchase(Component host, RechargeProductDefinition? definition, string? obfuscatedAccountId, Action<PlatformPurchaseResult> callback) =>
        callback?.Invoke(PlatformPurchaseResult.Succeeded(new PlatformPurchaseRecord
        {
            ProductId = definition?.ProductId ?? "",
            PurchaseToken = Guid.NewGuid().ToString("N"),
            OrderId = "EDITOR_" + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture),
            PurchaseState = PlatformPurchaseRecord.StatePurchased,
            ObfuscatedAccountId = obfuscatedAccountId ?? "",
        }));

    public void RestorePurchases(Component host, Action<List<PlatformPurchaseRecord>> callback) => callback?.Invoke(new List<PlatformPurchaseRecord>());
}
