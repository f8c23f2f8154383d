/*
 * Maps the store's HTTP routes onto LocalStore, which holds the purchase rules; the handlers only
 * check the caller, check the input and wrap the result. Buyer routes resolve an identity from the
 * bearer token first and pass its issuer and subject on, so a buyer reaches only their own
 * purchases. The service and dev groups instead put an endpoint filter before their handlers, so a
 * route added to either group inherits its check. State changes answer with a changed flag taken
 * from the store's conditional update.
 */
using Skedra.Server.Api;
using Skedra.Server.Hosting;
using Skedra.Server.Identity;
using Skedra.Server.Orders;

namespace Skedra.Server.Store;

/// <summary>
/// The local store over HTTP. Buyers authenticate with their ID token; the game server's side
/// (look up, acknowledge, consume) with the service key, of which the store keeps only the hash.
/// </summary>
public static class StoreEndpoints
{
    public const string Prefix = "/store/v1";

    public sealed class PurchaseRequest
    {
        public string? ProductId { get; set; }
        public string? ObfuscatedAccountId { get; set; }
        public bool Pending { get; set; }
    }

    public static void Map(WebApplication app)
    {
        var store = app.MapGroup(Prefix);

        // Lists only enabled products, coin packs first and then store items, each run through
        // Product so both kinds share one shape. No identity is needed to read it.
        store.MapGet("/products", (Catalog catalog, StoreItemCatalog items) => ApiEnvelope.Ok(new
        {
            products = catalog.Enabled.Select(p => Product(p.ProductId, p.Title, p.FormattedPrice, p.PriceMicros, p.Currency, StoreProductKind.Coins))
                .Concat(items.Enabled.Select(i => Product(i.ProductId, i.Title, i.FormattedPrice, i.PriceMicros, i.Currency, StoreProductKind.Item))),
        }));

        store.MapPost("/purchases", async (HttpRequest request, IdTokenVerifier verifier, LocalStore local) =>
        {
            var buyer = Buyer(request, verifier);
            if (buyer == null) return ApiEnvelope.Status(StatusCodes.Status401Unauthorized, Errors.InvalidIdToken);
            var body = await JsonBody.ReadAsync<PurchaseRequest>(request);
            var account = body?.ObfuscatedAccountId ?? "";
            // A missing account id has become an empty string by now and is accepted; only one
            // above 64 characters is refused, along with a missing body or product id.
            if (body == null || string.IsNullOrEmpty(body.ProductId) || account.Length > 64) return ApiEnvelope.Error(Errors.InvalidRequest);
            var purchase = await local.PurchaseAsync(buyer, body.ProductId, account, body.Pending);
            // Null from the store means neither catalog currently sells the product id, and no
            // purchase row was written.
            return purchase == null ? ApiEnvelope.Error(Errors.UnknownProduct) : ApiEnvelope.Ok(purchase.ToWire());
        });

        store.MapGet("/purchases", async (HttpRequest request, IdTokenVerifier verifier, LocalStore local) =>
        {
            var buyer = Buyer(request, verifier);
            if (buyer == null) return ApiEnvelope.Status(StatusCodes.Status401Unauthorized, Errors.InvalidIdToken);
            // Null means no filter, so a request without kind gets coin packs and items together.
            StoreProductKind? kind = null;
            var asked = request.Query["kind"].ToString();
            if (asked.Length > 0)
            {
                // TryParse also accepts numbers, so "7" would parse to a kind that does not exist;
                // IsDefined rejects it, while "item", "ITEM" and "1" all give Item.
                if (!Enum.TryParse<StoreProductKind>(asked, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed)) return ApiEnvelope.Error(Errors.InvalidRequest);
                kind = parsed;
            }
            var owned = await local.OwnedAsync(buyer.Issuer, buyer.Subject, kind);
            return ApiEnvelope.Ok(new { purchases = owned.Select(p => p.ToWire()) });
        });

        // The game finishes a store item it has granted; coin packs are finished by the game server.
        store.MapPost("/purchases/{token}/consume", async (string token, HttpRequest request, IdTokenVerifier verifier, LocalStore local) =>
        {
            var buyer = Buyer(request, verifier);
            if (buyer == null) return ApiEnvelope.Status(StatusCodes.Status401Unauthorized, Errors.InvalidIdToken);
            // The answer is changed = false alike for an unknown token, another buyer's purchase,
            // a coin pack, a pending payment and an item already consumed, so the caller cannot
            // tell these apart.
            return ApiEnvelope.Ok(new { changed = await local.ConsumeByBuyerAsync(token, buyer.Issuer, buyer.Subject) });
        });

        var service = store.MapGroup("/service/purchases/{token}").AddEndpointFilter(async (context, next) =>
        {
            var settings = context.HttpContext.RequestServices.GetRequiredService<ServerSettings>();
            var key = context.HttpContext.Request.Headers["X-Service-Key"].ToString();
            // The presented key is hashed and compared as hex text, byte for byte, so the
            // configured hash must use the same letter case as Sha256Hex produces. FixedTimeEquals
            // does not stop at the first differing byte, and a missing header is refused through
            // its zero length.
            var hash = System.Text.Encoding.ASCII.GetBytes(SecretFiles.Sha256Hex(key));
            var expected = System.Text.Encoding.ASCII.GetBytes(settings.StoreServiceKeySha256);
            if (key.Length == 0 || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(hash, expected))
                return ApiEnvelope.Status(StatusCodes.Status401Unauthorized, Errors.Unauthorized);
            return await next(context);
        });
        service.MapGet("", async (string token, LocalStore local) =>
            await local.GetAsync(token) is { } p ? ApiEnvelope.Ok(p.ToWire()) : ApiEnvelope.Status(StatusCodes.Status404NotFound, Errors.InvalidRequest));
        service.MapPost("/acknowledge", async (string token, LocalStore local) =>
            ApiEnvelope.Ok(new { changed = await local.AcknowledgeAsync(token) }));
        // The store's condition here is state = 1 alone, so repeating the call on a purchase
        // already consumed matches the row again; a pending or cancelled one gives changed =
        // false.
        service.MapPost("/consume", async (string token, LocalStore local) =>
            ApiEnvelope.Ok(new { changed = await local.ConsumeAsync(token) }));

        // Test-only calls: off unless the development switch is on, and loopback only.
        var dev = store.MapGroup("/dev/purchases/{token}").AddEndpointFilter(async (context, next) =>
        {
            var settings = context.HttpContext.RequestServices.GetRequiredService<ServerSettings>();
            // Answers 404 rather than 401, as if the route did not exist. Both conditions must
            // hold: development mode on and a loopback caller.
            if (!settings.DevelopmentMode || !LocalIdentityProvider.IsLoopback(context.HttpContext)) return Results.NotFound();
            return await next(context);
        });
        dev.MapPost("/settle", async (string token, LocalStore local) => ApiEnvelope.Ok(new { changed = await local.SettleAsync(token) }));
        // Works on a pending or purchased row that is not consumed; settle above moves only a
        // pending one.
        dev.MapPost("/cancel", async (string token, LocalStore local) => ApiEnvelope.Ok(new { changed = await local.CancelAsync(token) }));
    }

    static object Product(string id, string title, string price, long micros, string currency, StoreProductKind kind) => new
    {
        product_id = id, title, formatted_price = price, price_micros = micros, currency, offer_token = "offer-" + id,
        kind = kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Gives null both when there is no bearer header and when the verifier yields no identity, so
    /// callers need a single check for 401. The scheme is matched in any case, and its seven
    /// characters, blank included, are cut off: "bearer abc" verifies "abc".
    /// </summary>
    static VerifiedIdentity? Buyer(HttpRequest request, IdTokenVerifier verifier)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? verifier.Verify(header[7..].Trim()) : null;
    }
}
