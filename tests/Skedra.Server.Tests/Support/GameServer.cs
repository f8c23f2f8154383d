/*
 * Wraps the in-memory server for the tests. Signed builds a request, SendAsync sends it and turns
 * the response into an Answer, and CallAsync joins the two at the server clock's present time.
 * SignInAsync yields a Player, whose calls come back through CallAsync with its session token.
 * Store purchases take another path: they carry an ID token and no signature.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Skedra.Server.Api;
using Skedra.Server.Data;
using Skedra.Server.Identity;

namespace Skedra.Server.Tests.Support;

/// <summary>A running server and the calls the tests make on it, signed as the game signs them.</summary>
public sealed class GameServer(ServerFixture.Factory factory)
{
    public ServerFixture.Factory Factory => factory;
    public FakeTimeProvider Clock => factory.Clock;
    public IServiceProvider Services => factory.Services;
    public Database Database => Services.GetRequiredService<Database>();
    /// <summary>
    /// CreateClient starts the host, so constructing a GameServer is what boots the server.
    /// </summary>
    readonly HttpClient http = factory.CreateClient();

    /// <summary>
    /// Mints directly through the service, without HTTP. Mind the order: name and nonce are swapped
    /// between this signature and Mint.
    /// </summary>
    public string MintIdToken(string account, string? nonce, string? name = null, string? audience = null) =>
        Services.GetRequiredService<LocalIdentityProvider>().Mint(account, name, nonce, audience);

    /// <summary>
    /// The defaults give a valid request, so a test can spoil a single part. The signature is
    /// computed from the same timestamp text that goes into X-Timestamp; the two must not differ.
    /// </summary>
    public static HttpRequestMessage Signed(HttpMethod method, string path, object? body, string? bearer, long timestamp,
        string appId = "skedra-desktop", string secret = ServerFixture.AppSecret)
    {
        var request = new HttpRequestMessage(method, path);
        var ts = timestamp.ToString();
        request.Headers.Add("X-App-Id", appId);
        request.Headers.Add("X-Timestamp", ts);
        request.Headers.Add("X-Sign", SignatureCheck.Sign(appId, ts, secret));
        if (bearer != null) request.Headers.Authorization = new("Bearer", bearer);
        // HttpContent is sent as it is and a string goes out raw, even when it is not JSON; any
        // other object is serialized. So "{}" arrives as an empty object, not as a quoted string.
        if (body != null) request.Content = body as HttpContent ?? new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        return request;
    }

    /// <summary>
    /// Seconds of the fake clock. After a test has moved it by a day, the machine's time would be
    /// refused as stale.
    /// </summary>
    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    public async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body leaves Body undefined: Status can still be read, but Code, Message and
        // Data throw.
        if (text.Length == 0) return new Answer((int)response.StatusCode, default, text);
        try
        {
            return new Answer((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone(), text);
        }
        catch (JsonException e)
        {
            // A failure must show what the server said, not only that it was not JSON.
            throw new InvalidOperationException($"{request.Method} {request.RequestUri}: HTTP {(int)response.StatusCode}, not JSON: {text[..Math.Min(text.Length, 2000)]}", e);
        }
    }

    public Task<Answer> CallAsync(HttpMethod method, string path, object? body = null, string? bearer = null) =>
        SendAsync(Signed(method, path, body, bearer, Now));

    /// <summary>
    /// The caller owns and disposes the response; unlike SendAsync, this accepts a body that is not
    /// JSON.
    /// </summary>
    public Task<HttpResponseMessage> RawAsync(HttpRequestMessage request) => http.SendAsync(request);

    /// <summary>A new player, signed in with consent given.</summary>
    public async Task<Player> SignInAsync(string? account = null)
    {
        // A random account keeps tests on a shared server apart; pass a name to sign the same
        // player in again.
        account ??= "player-" + Guid.NewGuid().ToString("N")[..12];
        var nonce = Guid.NewGuid().ToString("N");
        var answer = await CallAsync(HttpMethod.Post, "/api/v1/auth/google",
            new { id_token = MintIdToken(account, nonce), nonce, display_name = "Tester", accepted_terms = true });
        answer.AssertOk();
        return new Player(this, account, answer.Data.GetProperty("token").GetString()!, answer.Data.GetProperty("user_id").GetString()!);
    }

    /// <summary>A purchase at the local store, authorised with the buyer's ID token, as the game's billing client makes it.</summary>
    public async Task<string> BuyAsync(Player buyer, string productId, string orderNo, bool pending = false)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/store/v1/purchases")
        {
            Content = JsonContent.Create(new { product_id = productId, obfuscated_account_id = orderNo, pending }),
        };
        request.Headers.Authorization = new("Bearer", MintIdToken(buyer.Account, null));
        var answer = await SendAsync(request);
        answer.AssertOk();
        return answer.Data.GetProperty("purchase_token").GetString()!;
    }

    public async Task<long> CountAsync(string sql, params (string, object?)[] parameters)
    {
        await using var c = await Database.OpenAsync();
        // Convert accepts whichever integer type the backend returns for the scalar.
        return Convert.ToInt64(await c.ScalarAsync(null, sql, parameters));
    }
}

/// <summary>
/// Token is fixed when the player signs in. Once the clock has passed the session's life, sign in
/// again for a new Player.
/// </summary>
public sealed record Player(GameServer Server, string Account, string Token, string UserId)
{
    public Task<Answer> PostAsync(string path, object? body) => Server.CallAsync(HttpMethod.Post, path, body, Token);
    public Task<Answer> GetAsync(string path) => Server.CallAsync(HttpMethod.Get, path, null, Token);

    public async Task<string> CreateOrderAsync(string productId)
    {
        var answer = await PostAsync("/api/v1/recharge/create", new { product_id = productId });
        answer.AssertOk();
        return answer.Data.GetProperty("order_no").GetString()!;
    }

    public Task<Answer> SubmitAsync(string orderNo, string productId, string token) =>
        PostAsync("/api/v1/recharge/submit", new { order_no = orderNo, product_id = productId, purchase_token = token, order_id = "store-order" });
}

/// <summary>An answer: HTTP status and the parsed envelope.</summary>
public readonly record struct Answer(int Status, JsonElement Body, string Text)
{
    public int Code => Body.GetProperty("code").GetInt32();
    public string Message => Body.GetProperty("message").GetString()!;
    public JsonElement Data => Body.GetProperty("data");

    public void AssertOk()
    {
        // The status is tested first, so a failure with an empty body gives this message and not
        // an exception from Code.
        Assert.True(Status == 200 && Code == 0, $"expected success, got HTTP {Status}: {Text}");
    }

    /// <summary>
    /// The message text is compared as well, so the server must answer with exactly the text that
    /// the ApiError holds.
    /// </summary>
    public void AssertError(int httpStatus, ApiError error)
    {
        Assert.True(Status == httpStatus && Code == error.Code && Message == error.Message,
            $"expected HTTP {httpStatus} code {error.Code} \"{error.Message}\", got HTTP {Status}: {Text}");
    }
}
