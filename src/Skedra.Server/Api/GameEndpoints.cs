/*
 * Maps the game's routes to the services behind them. A request passes the signature check, then
 * on most routes SessionFilter, which stores the user id that handlers fetch with
 * SessionFilter.UserOf. Handlers stay thin: they read the body with JsonBody, call one service and
 * turn its result or ApiError into an envelope. Business rules and limits belong to the services.
 */
using Skedra.Server.Accounts;
using Skedra.Server.CloudSave;
using Skedra.Server.GiftCodes;
using Skedra.Server.Legal;
using Skedra.Server.Orders;

namespace Skedra.Server.Api;

/// <summary>The nine endpoints the game calls, all behind the signature check; seven also need a session.</summary>
public static class GameEndpoints
{
    public static void Map(WebApplication app)
    {
        // SignatureCheck tests paths against this same constant, so the routes and the check move
        // together if the prefix changes.
        var api = app.MapGroup(SignatureCheck.PathPrefix);

        // Mapped outside the session group, since the caller is only now getting a session. An
        // unreadable body and a JSON null both end as invalid_request.
        api.MapPost("/auth/google", async (HttpRequest request, AuthService auth) =>
            await JsonBody.ReadAsync<GoogleAuthRequest>(request) is { } body
                ? Answer(await auth.SignInAsync(body))
                : ApiEnvelope.Error(Errors.InvalidRequest));

        // Also needs no session, so the legal texts can be fetched before sign-in, which may
        // demand their acceptance.
        api.MapGet("/legal/login-bundle", (string? locale, LegalBundles legal) => ApiEnvelope.Ok(legal.ForLocale(locale).Body));

        // The empty prefix leaves paths unchanged and only attaches the filter. A handler that
        // calls UserOf must be mapped on this group, or no user id has been stored for it.
        var session = api.MapGroup("").AddEndpointFilter<SessionFilter>();

        session.MapPost("/recharge/create", async (HttpContext http, OrderService orders) =>
        {
            var body = await JsonBody.ReadAsync<RechargeCreateRequest>(http.Request);
            if (body == null) return ApiEnvelope.Error(Errors.InvalidRequest);
            var (orderNo, error) = await orders.CreateAsync(SessionFilter.UserOf(http), body.ProductId);
            // Relies on the service setting the order number whenever it returns no error.
            return error != null ? ApiEnvelope.Error(error) : ApiEnvelope.Ok(new RechargeCreateResponseData(orderNo!));
        });

        session.MapPost("/recharge/submit", async (HttpContext http, OrderService orders) =>
        {
            var body = await JsonBody.ReadAsync<RechargeSubmitRequest>(http.Request);
            if (body == null) return ApiEnvelope.Error(Errors.InvalidRequest);
            var (o, error) = await orders.SubmitAsync(SessionFilter.UserOf(http), body);
            return error != null ? ApiEnvelope.Error(error) : ApiEnvelope.Ok(new RechargeSubmitResponseData(o!.Verified, o.Status, o.IsFirstPurchase, o.Reward));
        });

        session.MapPost("/recharge/recover", async (HttpContext http, OrderService orders) =>
        {
            var body = await JsonBody.ReadAsync<RechargeRecoverRequest>(http.Request);
            if (body == null) return ApiEnvelope.Error(Errors.InvalidRequest);
            var (o, error) = await orders.RecoverAsync(SessionFilter.UserOf(http), body);
            // Unlike submit, this answer also carries the order number and the recovery mode.
            return error != null ? ApiEnvelope.Error(error)
                : ApiEnvelope.Ok(new RechargeRecoverResponseData(o!.Verified, o.OrderNo, o.Status, o.IsFirstPurchase, o.RecoveryMode, o.Reward));
        });

        // The parameter is spelled order_no because query strings bind by parameter name; the JSON
        // naming policy does not reach them.
        session.MapGet("/recharge/query", async (HttpContext http, string? order_no, OrderService orders) =>
            Answer(await orders.QueryAsync(SessionFilter.UserOf(http), order_no)));

        session.MapPost("/gamedata/save", async (HttpContext http, CloudSaveStore saves) =>
        {
            var body = await JsonBody.ReadAsync<CloudSaveRequest>(http.Request);
            if (body == null) return ApiEnvelope.Error(Errors.InvalidRequest);
            // SaveAsync returns only an error, so null means the value was stored.
            return await saves.SaveAsync(SessionFilter.UserOf(http), body) is { } error ? ApiEnvelope.Error(error) : ApiEnvelope.Ok(null);
        });

        // A missing key arrives as null and is answered by the store with invalid_key, not with a
        // bare 400.
        session.MapGet("/gamedata/load", async (HttpContext http, string? key, CloudSaveStore saves) =>
            Answer(await saves.LoadAsync(SessionFilter.UserOf(http), key)));

        session.MapPost("/redeem", async (HttpContext http, GiftCodeService gifts) =>
        {
            var body = await JsonBody.ReadAsync<RedeemRequest>(http.Request);
            if (body == null) return ApiEnvelope.Error(Errors.InvalidRequest);
            var (coins, error) = await gifts.RedeemAsync(SessionFilter.UserOf(http), body.Code);
            // Produces, for 50 coins, "data":{"reward":{"coins":50}}.
            return error != null ? ApiEnvelope.Error(error) : ApiEnvelope.Ok(new { reward = new { coins } });
        });
    }

    /// <summary>
    /// The error decides; null data without an error is still a success.
    /// </summary>
    static IResult Answer<T>((T? Data, ApiError? Error) result) =>
        result.Error != null ? ApiEnvelope.Error(result.Error) : ApiEnvelope.Ok(result.Data);
}
