using System.Security.Cryptography;
using System.Text;
using Skedra.Server.Hosting;

namespace Skedra.Server.Api;

/// <summary>
/// The X-App-Id / X-Timestamp / X-Sign check in front of every game endpoint: the secret is the app's
/// from settings, the timestamp must lie within the window, and the sign (lowercase hex MD5 of app id,
/// timestamp and secret) is compared in constant time. A failure is 403, never 401: a 401 signs the
/// player out, and clock skew must not do that.
/// </summary>
public sealed class SignatureCheck(RequestDelegate next, ServerSettings settings, TimeProvider clock, ILogger<SignatureCheck> log)
{
    public const string PathPrefix = "/api/v1";

    public async Task InvokeAsync(HttpContext context)
    {
        if (!context.Request.Path.StartsWithSegments(PathPrefix))
        {
            await next(context);
            return;
        }
        var refusal = Check(context.Request.Headers);
        if (refusal != null)
        {
            log.LogWarning("Signature refused. path={Path} reason={Reason}", context.Request.Path.Value, refusal.Message);
            await ApiEnvelope.Status(StatusCodes.Status403Forbidden, refusal).ExecuteAsync(context);
            return;
        }
        await next(context);
    }

    ApiError? Check(IHeaderDictionary headers)
    {
        string appId = headers["X-App-Id"].ToString(), timestamp = headers["X-Timestamp"].ToString(), sign = headers["X-Sign"].ToString();
        if (!FixedEquals(appId, settings.AppId)) return Errors.UnknownApp;
        if (!long.TryParse(timestamp, out var ts)) return Errors.StaleTimestamp;
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (Math.Abs(now - ts) > settings.SignatureWindowSeconds) return Errors.StaleTimestamp;
        return FixedEquals(sign.ToLowerInvariant(), Sign(appId, timestamp, settings.AppSecret)) ? null : Errors.BadSignature;
    }

    public static string Sign(string appId, string timestamp, string secret) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(appId + timestamp + secret)));

    static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
