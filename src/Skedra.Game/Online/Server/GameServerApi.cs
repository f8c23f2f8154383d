/*
 * Carries the game's calls to its server over HTTP. A public operation picks a path and goes
 * through Post or Get to Start, which checks the configuration and starts RequestRoutine on the
 * caller's component. That routine builds the signed request, sends it, waits for the transport,
 * and lets Parse turn the answer into a ServiceResult for the callback. Failures arrive as such
 * results, with status 0 when no HTTP answer was received. The session is shared: requests read
 * its token, and a 401 failure clears and saves it, which affects later calls too.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>
/// One operation per game-server endpoint. Each builds a signed request, sends it through the transport,
/// unwraps the envelope and calls back exactly once, on the main thread, unless its task host is destroyed
/// first. No state beyond the three shared references; requests may overlap.
/// </summary>
public sealed class GameServerApi
{
    /// <summary>
    /// These texts reach callers as the ErrorMessage of a failed result. RequestFailedError and
    /// BusinessError are used only when the transport or the server supplied no message of its own.
    /// </summary>
    public const string ConfigMissingError = "Game server config is missing.";
    public const string NoResponseError = "Network layer returned no response.";
    public const string RequestFailedError = "Network request failed.";
    public const string EmptyPayloadError = "Response payload is empty.";
    public const string BusinessError = "Server returned a business error.";
    public const string ParseFailedPrefix = "Response parse failed: ";
    public const string InsecureAddressError = "Game server address must use https; plain http is allowed only to a loopback address.";
    public const string HostInactiveError = "Game server request could not start: its task host is not active.";

    /// <summary>
    /// Read again for each request, so a changed address, timeout or token applies to the next one.
    /// </summary>
    private readonly GoogleSdkLocalConfig config;
    private readonly INetworkClient networkClient;
    private readonly JwtSession jwtSession;

    public GameServerApi(GoogleSdkLocalConfig config, INetworkClient networkClient, JwtSession jwtSession)
    {
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.networkClient = networkClient ?? throw new ArgumentNullException(nameof(networkClient));
        this.jwtSession = jwtSession ?? throw new ArgumentNullException(nameof(jwtSession));
    }

    /// <summary>
    /// Needs no bearer, since this is the call that obtains one. The token is only handed to the
    /// callback; nothing here stores it in the session.
    /// </summary>
    public void AuthenticateWithGoogle(Component host, GoogleAuthRequest request, Action<ServiceResult<AuthResponseData>>? callback) =>
        Post(host, "/api/v1/auth/google", request, requiresAuth: false, callback);

    public void CreateRechargeOrder(Component host, RechargeCreateRequest request, Action<ServiceResult<RechargeCreateResponseData>>? callback) =>
        Post(host, "/api/v1/recharge/create", request, requiresAuth: true, callback);

    public void SubmitRechargePurchase(Component host, RechargeSubmitRequest request, Action<ServiceResult<RechargeSubmitResponseData>>? callback) =>
        Post(host, "/api/v1/recharge/submit", request, requiresAuth: true, callback);

    public void RecoverRechargeOrder(Component host, RechargeRecoverRequest request, Action<ServiceResult<RechargeRecoverResponseData>>? callback) =>
        Post(host, "/api/v1/recharge/recover", request, requiresAuth: true, callback);

    /// <summary>
    /// Escaping keeps the order number a single query value: "A/1&amp;x" is sent as "A%2F1%26x". A
    /// null is sent as an empty value.
    /// </summary>
    public void QueryRechargeOrder(Component host, string orderNo, Action<ServiceResult<RechargeQueryResponseData>>? callback) =>
        Get(host, "/api/v1/recharge/query?order_no=" + Uri.EscapeDataString(orderNo ?? ""), requiresAuth: true, callback);

    /// <summary>The answer's data is ignored.</summary>
    public void SaveCloudData(Component host, CloudSaveRequest request, Action<ServiceResult<JsonElement?>>? callback) =>
        Post(host, "/api/v1/gamedata/save", request, requiresAuth: true, callback);

    public void LoadCloudData(Component host, string key, Action<ServiceResult<CloudSaveLoadData>>? callback) =>
        Get(host, "/api/v1/gamedata/load?key=" + Uri.EscapeDataString(key ?? ""), requiresAuth: true, callback);

    public void Redeem(Component host, RedeemRequest request, Action<ServiceResult<RedeemResponseData>>? callback) =>
        Post(host, "/api/v1/redeem", request, requiresAuth: true, callback);

    /// <summary>The legal bundle for a locale such as "en-US" (none: the server's default), normalised.</summary>
    public void GetLoginLegalBundle(Component host, string? locale, Action<ServiceResult<LoginLegalBundleResponseData>>? callback)
    {
        var path = "/api/v1/legal/login-bundle";
        if (!string.IsNullOrEmpty(locale)) path += "?locale=" + Uri.EscapeDataString(locale);
        Get<LoginLegalBundleResponseData>(host, path, requiresAuth: false, result =>
        {
            // Normalising happens before the caller sees the bundle. A failure, or a success
            // without data, is passed on unchanged.
            if (result.Success && result.Data != null) result = result.WithData(LegalBundleNormalizer.Normalize(result.Data));
            callback?.Invoke(result);
        });
    }

    /// <summary>The base address with its trailing "/" removed, then the path.</summary>
    public static string JoinUrl(string? baseUrl, string path) => (baseUrl ?? "").TrimEnd('/') + path;

    /// <summary>True when tokens may be sent there: https, or plain http to a loopback address.</summary>
    public static bool IsSecureEnough(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>
    /// The body is passed as a function so that Start serialises it only once the configuration
    /// check has passed.
    /// </summary>
    private void Post<TRequest, TData>(Component host, string path, TRequest request, bool requiresAuth, Action<ServiceResult<TData>>? callback) =>
        Start(host, "POST", path, () => WireJson.Serialize(request), requiresAuth, callback);

    private void Get<TData>(Component host, string path, bool requiresAuth, Action<ServiceResult<TData>>? callback) =>
        Start(host, "GET", path, static () => "", requiresAuth, callback);

    /// <summary>
    /// Throws only for a null host at this point; the failures handled here go to the callback,
    /// which then runs before this method returns.
    /// </summary>
    private void Start<TData>(Component host, string method, string path, Func<string> body, bool requiresAuth, Action<ServiceResult<TData>>? callback)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!config.HasGameServerConfig)
        {
            callback?.Invoke(ServiceResult<TData>.Fail(ConfigMissingError, 0, ""));
            return;
        }
        // The body is serialised here, before the routine runs, so later changes to the caller's
        // request object do not reach the wire. A null return means the routine never started and
        // cannot call back itself, so the failure is reported from here.
        if (host.StartRoutine(RequestRoutine(method, path, body(), requiresAuth, callback)) == null)
            callback?.Invoke(ServiceResult<TData>.Fail(HostInactiveError, 0, ""));
    }

    private IEnumerator RequestRoutine<TData>(string method, string path, string body, bool requiresAuth, Action<ServiceResult<TData>>? callback)
    {
        // Eight hex digits that tie the request and response log lines together, since overlapping
        // requests interleave in the log.
        var requestId = Guid.NewGuid().ToString("N")[..8];
        var request = BuildRequest(method, path, body, requiresAuth);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "GameServerApi[{0}]: request method={1} url={2} requiresAuth={3} timeout={4} headers={5} body={6}",
            requestId, method, request.Url, requiresAuth, request.TimeoutSeconds,
            ServerLogSanitizer.SummarizeHeaders(request.Headers), ServerLogSanitizer.SanitizeJson(request.Body)));

        NetworkResponse? response;
        if (!IsSecureEnough(request.Url))
        {
            // Refused before anything leaves the machine: the bearer and ID tokens must not travel in the clear.
            Log.Error($"GameServerApi[{requestId}]: refused to send over an insecure address. url={request.Url}");
            // A made-up response lets the refusal take the same way through Parse, the log and the
            // callback as a real answer.
            response = new NetworkResponse { Success = false, StatusCode = 0, ErrorMessage = InsecureAddressError };
        }
        else
        {
            // A separate flag is needed because the transport may answer with null; waiting for a
            // non-null response would then never end.
            var done = false;
            response = null;
            // The loop below holds the routine until the callback has run, even if whatever Send
            // returns finishes earlier.
            yield return networkClient.Send(request, r => { response = r; done = true; });
            while (!done) yield return null;
        }

        // Runs before the callback, so after a 401 failure the caller already finds the session
        // cleared.
        var result = Parse<TData>(response);
        // A refusal before sending says nothing of the server; an HTTP status of any kind is an answer.
        if (IsSecureEnough(request.Url)) ServerReachability.Report(response is { StatusCode: > 0 } || response is { Success: true }, path);
        // Bodies and headers pass through the sanitizer before they are logged; keep that for any
        // field added here, as they can carry tokens.
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "GameServerApi[{0}]: response method={1} url={2} transportSuccess={3} statusCode={4} networkError={5} businessSuccess={6} businessError={7} rawBody={8}",
            requestId, method, request.Url, response?.Success ?? false, result.StatusCode,
            ServerLogSanitizer.OrEmpty(ServerLogSanitizer.Cut(response?.ErrorMessage)), result.Success,
            ServerLogSanitizer.OrEmpty(ServerLogSanitizer.Cut(result.ErrorMessage)), ServerLogSanitizer.SanitizeJson(result.RawBody)));
        callback?.Invoke(result);
    }

    private NetworkRequest BuildRequest(string method, string path, string body, bool requiresAuth)
    {
        // The header and the signature must use this same string; reading the clock twice could
        // give two different seconds and a signature that does not match its header.
        var timestamp = OnlineTime.UnixNow().ToString(CultureInfo.InvariantCulture);
        var request = new NetworkRequest
        {
            Method = method,
            Url = JoinUrl(config.gameServerBaseUrl, path),
            Body = body,
            TimeoutSeconds = config.timeoutSeconds,
        };
        request.AddHeader("X-App-Id", config.appId);
        request.AddHeader("X-Timestamp", timestamp);
        request.AddHeader("X-Sign", RequestSigner.BuildSign(config.appId, timestamp, config.appSecret));
        if (method == "POST") request.AddHeader("Content-Type", "application/json");
        // With no token stored the request still goes out, without the header, and the server's
        // answer decides the result.
        if (requiresAuth && !string.IsNullOrEmpty(jwtSession.Token)) request.AddHeader("Authorization", "Bearer " + jwtSession.Token);
        return request;
    }

    /// <summary>
    /// Checks in order: no response, transport failure, unreadable body, empty body, then the
    /// envelope's code. The HTTP status and raw body go into each result that follows a response,
    /// so callers and the log can still see what came back.
    /// </summary>
    private ServiceResult<TData> Parse<TData>(NetworkResponse? response)
    {
        if (response == null) return ServiceResult<TData>.Fail(NoResponseError, 0, "");
        var status = response.StatusCode;
        var body = response.Body ?? "";
        if (!response.Success)
        {
            // Applies to any endpoint, including those sent without a bearer.
            if (status == 401) ClearSession();
            var error = string.IsNullOrEmpty(response.ErrorMessage) ? RequestFailedError : response.ErrorMessage;
            return ServiceResult<TData>.Fail(error, status, body);
        }

        ApiEnvelope<TData>? envelope;
        try
        {
            // A blank body and the JSON text null both leave the envelope null and end as
            // EmptyPayloadError.
            envelope = string.IsNullOrWhiteSpace(body) ? null : JsonSerializer.Deserialize<ApiEnvelope<TData>>(body, WireJson.Options);
        }
        catch (JsonException e)
        {
            return ServiceResult<TData>.Fail(ParseFailedPrefix + e.Message, status, body);
        }
        if (envelope == null) return ServiceResult<TData>.Fail(EmptyPayloadError, status, body);
        // Success does not promise data: {"code":0,"data":null} arrives here with a null Data for
        // reference types, so callers must check it.
        if (envelope.Code == 0) return ServiceResult<TData>.Ok(envelope.Data, status, body);
        // Covers a transport that reports a 401 as a success; the earlier check sees only failed
        // responses.
        if (status == 401) ClearSession();
        return ServiceResult<TData>.Fail(string.IsNullOrEmpty(envelope.Message) ? BusinessError : envelope.Message, status, body);
    }

    /// <summary>
    /// Saving straight after clearing keeps the rejected token from remaining in the stored
    /// session.
    /// </summary>
    private void ClearSession()
    {
        jwtSession.Clear();
        jwtSession.Save();
    }
}
