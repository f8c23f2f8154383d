/*
 * Plays one account against a server over the network, through an HttpClient whose base address
 * the caller has set. SignInAsync must come first: it stores the session in Token, which CallAsync
 * then sends with each signed call. A purchase runs through CreateOrderAsync, BuyAsync and
 * SubmitAsync, handing on the order number and then the purchase token. The store calls fetch a
 * fresh ID token each time and are not signed.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Skedra.Server.Api;

namespace Skedra.Server.Tests.Support;

/// <summary>A player's game over real HTTP: ID token from the local identity provider, signed calls, store purchases.</summary>
public sealed class HttpPlayer(HttpClient http, string appId, string appSecret, string account)
{
    public string? Token { get; set; }
    public string Account => account;

    /// <summary>
    /// Returns the envelope's data object, from which callers take id_token. Store calls pass a
    /// null nonce; sign-in passes one.
    /// </summary>
    public async Task<JsonElement> IdTokenAsync(string? nonce)
    {
        var response = await http.PostAsJsonAsync("idp/v1/token", new { account, display_name = account, nonce });
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
    }

    public async Task<Answer> CallAsync(HttpMethod method, string path, object? body = null)
    {
        // Signed with the real time, so this machine's clock must stay within the server's
        // 300-second window.
        var ts = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString();
        // A leading slash would drop any path in the base address: under a base ending in /game/,
        // "api/v1/redeem" stays below /game/, while "/api/v1/redeem" goes to the root.
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        request.Headers.Add("X-App-Id", appId);
        request.Headers.Add("X-Timestamp", ts);
        request.Headers.Add("X-Sign", SignatureCheck.Sign(appId, ts, appSecret));
        if (Token != null) request.Headers.Authorization = new("Bearer", Token);
        // Unlike in GameServer.Signed, a string is serialized too and would arrive as a quoted
        // JSON string, so pass an object.
        if (body != null) request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new Answer((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone(), text);
    }

    public async Task SignInAsync()
    {
        var nonce = Guid.NewGuid().ToString("N");
        var idToken = (await IdTokenAsync(nonce)).GetProperty("id_token").GetString();
        var answer = await CallAsync(HttpMethod.Post, "/api/v1/auth/google", new { id_token = idToken, nonce, display_name = account, accepted_terms = true });
        answer.AssertOk();
        // Set only after AssertOk, so a failed sign-in leaves the earlier session in place.
        Token = answer.Data.GetProperty("token").GetString();
    }

    public async Task<string> CreateOrderAsync(string productId)
    {
        var answer = await CallAsync(HttpMethod.Post, "/api/v1/recharge/create", new { product_id = productId });
        answer.AssertOk();
        return answer.Data.GetProperty("order_no").GetString()!;
    }

    public async Task<string> BuyAsync(string productId, string orderNo)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "store/v1/purchases") { Content = JsonContent.Create(new { product_id = productId, obfuscated_account_id = orderNo }) };
        request.Headers.Authorization = new("Bearer", (await IdTokenAsync(null)).GetProperty("id_token").GetString());
        using var response = await http.SendAsync(request);
        var data = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        return data.GetProperty("purchase_token").GetString()!;
    }

    public Task<Answer> SubmitAsync(string orderNo, string productId, string purchaseToken) =>
        CallAsync(HttpMethod.Post, "/api/v1/recharge/submit", new { order_no = orderNo, product_id = productId, purchase_token = purchaseToken, order_id = "o" });

    /// <summary>How many purchases the store still lists as the buyer's, as the game's billing client reads them at start-up.</summary>
    public async Task<int> OwnedCountAsync()
    {
        // No kind is given, so coin packs and store items are counted together.
        using var request = new HttpRequestMessage(HttpMethod.Get, "store/v1/purchases");
        request.Headers.Authorization = new("Bearer", (await IdTokenAsync(null)).GetProperty("id_token").GetString());
        using var response = await http.SendAsync(request);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("purchases").GetArrayLength();
    }
}
