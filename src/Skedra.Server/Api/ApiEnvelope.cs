/*
 * Gives API answers one JSON shape and holds the list of refusals. Services return an ApiError
 * from Errors, which the endpoints wrap with Error, while SessionFilter and SignatureCheck use
 * Status because there the HTTP code itself matters to the client. JsonBody reads requests with
 * the same options, so names follow one rule in both directions.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skedra.Server.Api;

/// <summary>Every answer of the game API: {"code","message","data"}; code 0 is success.</summary>
public sealed record ApiEnvelope(int Code, string Message, object? Data)
{
    /// <summary>
    /// IdToken is id_token on the wire, matched case-sensitively when reading. Nulls are written
    /// out, so "data" is present even when empty. A change here affects request bodies as well as
    /// answers.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// Null is a valid payload: a successful save answers with code 0 and "data":null.
    /// </summary>
    public static IResult Ok(object? data) => Results.Json(new ApiEnvelope(0, "ok", data), Json);

    /// <summary>A refusal the player or the client acts on: HTTP 200, so the client reads the message.</summary>
    public static IResult Error(ApiError error) => Results.Json(new ApiEnvelope(error.Code, error.Message, null), Json);

    /// <summary>
    /// For refusals the client must tell apart by HTTP status, namely 401 from the session filter
    /// and 403 from the signature check.
    /// </summary>
    public static IResult Status(int httpStatus, ApiError error) =>
        Results.Json(new ApiEnvelope(error.Code, error.Message, null), Json, statusCode: httpStatus);
}

/// <summary>
/// Code must not be 0, which the envelope reserves for success.
/// </summary>
public sealed record ApiError(int Code, string Message);

/// <summary>The business error codes and their texts; gift-code texts are shown to the player verbatim.</summary>
public static class Errors
{
    /// <summary>
    /// Codes are grouped by area: 1000 for the request and its signature, 1100 sign-in, 2000
    /// orders, 3000 cloud saves, 4000 gift codes. The number reaches the client, so a new error
    /// needs an unused one.
    /// </summary>
    public static readonly ApiError InvalidRequest = new(1000, "invalid_request");
    public static readonly ApiError Unauthorized = new(1001, "unauthorized");
    public static readonly ApiError BadSignature = new(1002, "invalid_signature");
    public static readonly ApiError StaleTimestamp = new(1003, "timestamp_out_of_window");
    public static readonly ApiError UnknownApp = new(1004, "unknown_app");

    public static readonly ApiError InvalidIdToken = new(1100, "invalid_id_token");
    public static readonly ApiError NonceMismatch = new(1101, "nonce_mismatch");
    public static readonly ApiError NonceReused = new(1102, "nonce_already_used");
    public static readonly ApiError TermsNotAccepted = new(1103, "terms_not_accepted");

    public static readonly ApiError UnknownProduct = new(2000, "product_not_available");
    public static readonly ApiError OrderNotFound = new(2001, "order_not_found");
    public static readonly ApiError ProductMismatch = new(2002, "product_mismatch");
    public static readonly ApiError OrderPaidWithOtherPurchase = new(2003, "order_already_paid");

    /// <summary>
    /// Returned by CloudSaveStore; the key check applies to loading as well as saving, the two
    /// limits to saving alone.
    /// </summary>
    public static readonly ApiError CloudKeyInvalid = new(3000, "invalid_key");
    public static readonly ApiError CloudValueTooLarge = new(3001, "value_too_large");
    public static readonly ApiError CloudTooManyKeys = new(3002, "too_many_keys");

    public static readonly ApiError GiftCodeEmpty = new(4000, "Please enter a gift code.");
    public static readonly ApiError GiftCodeNotFound = new(4001, "This gift code does not exist.");
    public static readonly ApiError GiftCodeExpired = new(4002, "This gift code has expired.");
    public static readonly ApiError GiftCodeUsedUp = new(4003, "This gift code has been fully claimed.");
    public static readonly ApiError GiftCodeAlreadyRedeemed = new(4004, "You have already redeemed this gift code.");
    public static readonly ApiError GiftCodeRevoked = new(4005, "This gift code is no longer valid.");
    public static readonly ApiError GiftCodeTooManyAttempts = new(4006, "Too many attempts. Please try again later.");
}
