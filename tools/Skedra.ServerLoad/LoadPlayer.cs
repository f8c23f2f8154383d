/*
 * Simulates one player for a load run and gathers the figures. RunAsync signs in and then repeats
 * rounds of requests; Call signs a request and checks the answer, and Timed below it sends and
 * measures. Failures are mostly counted through Fail and the run goes on, but a failed sign-in
 * throws. The counters have no lock: requests run one after another, so run each instance once at
 * a time and read its results after RunAsync has ended.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Skedra.Server.Api;

namespace Skedra.ServerLoad;

/// <summary>
/// One simulated player: signs in, then loops over what a player does (save, load, buy a pack, redeem
/// a code) until the time is up, timing every request.
/// </summary>
public sealed class LoadPlayer(HttpClient http, string appId, string appSecret, string account, string giftCode)
{
    string? session;
    public List<double> LatenciesMs { get; } = [];
    public int Errors { get; private set; }
    public List<string> ErrorSamples { get; } = [];
    /// <summary>
    /// Counts paid answers, while PaidOrders holds each order once: five orders submitted twice
    /// without failure give 10 here and 5 there.
    /// </summary>
    public int PaidSubmits { get; private set; }
    public HashSet<string> PaidOrders { get; } = [];
    public int Redeemed { get; private set; }

    public async Task RunAsync(DateTime until)
    {
        await SignInAsync();
        var round = 0;
        // The save is JSON kept as a string inside the request body.
        var save = "{\"version\":1,\"cur_level\":" + account.Length + ",\"item_counts\":{\"0\":250}}";
        // The time is checked only between rounds, so a round already begun runs on past the
        // limit.
        while (DateTime.UtcNow < until)
        {
            round++;
            // Adds 0 to 6 trailing spaces, so successive saves differ in length but stay valid
            // JSON.
            await Call(HttpMethod.Post, "api/v1/gamedata/save", new { key = "com.skedra.game.player_data", value = save + new string(' ', round % 7) }, ExpectCode0);
            await Call(HttpMethod.Get, "api/v1/gamedata/load?key=com.skedra.game.player_data", null, ExpectCode0);
            if (round % 4 == 0) await BuyAsync();
            // Happens once per run; a run that ends before its second round redeems nothing.
            if (round == 2)
            {
                var answer = await Call(HttpMethod.Post, "api/v1/redeem", new { code = giftCode }, ExpectCode0);
                if (answer != null) Redeemed++;
                // A second try must be refused, not granted again.
                await Call(HttpMethod.Post, "api/v1/redeem", new { code = giftCode }, e => e.GetProperty("code").GetInt32() == Skedra.Server.Api.Errors.GiftCodeAlreadyRedeemed.Code);
            }
        }
    }

    async Task SignInAsync()
    {
        var nonce = Guid.NewGuid().ToString("N");
        var idp = await Timed(() => http.PostAsJsonAsync("idp/v1/token", new { account, nonce }));
        var idToken = idp?.GetProperty("data").GetProperty("id_token").GetString();
        var auth = await Call(HttpMethod.Post, "api/v1/auth/google", new { id_token = idToken, nonce, display_name = account, accepted_terms = true }, ExpectCode0);
        // A failed token request also ends here: the sign-in is then sent with a null ID token,
        // and the exception carries the samples collected so far.
        session = auth?.GetProperty("data").GetProperty("token").GetString() ?? throw new InvalidOperationException("sign-in failed: " + string.Join("; ", ErrorSamples));
    }

    async Task BuyAsync()
    {
        const string product = "skedra.coins.pack1";
        var create = await Call(HttpMethod.Post, "api/v1/recharge/create", new { product_id = product }, ExpectCode0);
        var orderNo = create?.GetProperty("data").GetProperty("order_no").GetString();
        // The failure has already been counted by Call, so the purchase is just given up.
        if (orderNo == null) return;
        var nonce = Guid.NewGuid().ToString("N");
        var idp = await Timed(() => http.PostAsJsonAsync("idp/v1/token", new { account }));
        // Goes straight to Timed, because the store wants the ID token as bearer and not the
        // session that Call would add.
        var buy = await Timed(() =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "store/v1/purchases") { Content = JsonContent.Create(new { product_id = product, obfuscated_account_id = orderNo }) };
            request.Headers.Authorization = new("Bearer", idp?.GetProperty("data").GetProperty("id_token").GetString());
            return http.SendAsync(request);
        });
        var token = buy?.GetProperty("data").GetProperty("purchase_token").GetString();
        if (token == null) return;
        // Submitted twice, as a client whose first answer was lost does: both must say paid.
        for (var i = 0; i < 2; i++)
        {
            var submit = await Call(HttpMethod.Post, "api/v1/recharge/submit", new { order_no = orderNo, product_id = product, purchase_token = token, order_id = "x" },
                e => e.GetProperty("code").GetInt32() == 0 && e.GetProperty("data").GetProperty("status").GetString() == "paid");
            if (submit != null) { PaidSubmits++; PaidOrders.Add(orderNo); }
        }
    }

    static bool ExpectCode0(JsonElement e) => e.GetProperty("code").GetInt32() == 0;

    /// <summary>
    /// Returns null on failure, so callers need only a null check. Timed has already counted
    /// transport and HTTP errors; only an answer that fails the expected test is counted here.
    /// </summary>
    async Task<JsonElement?> Call(HttpMethod method, string path, object? body, Func<JsonElement, bool> expected)
    {
        var answer = await Timed(() =>
        {
            var request = new HttpRequestMessage(method, path);
            var ts = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString();
            request.Headers.Add("X-App-Id", appId);
            request.Headers.Add("X-Timestamp", ts);
            request.Headers.Add("X-Sign", SignatureCheck.Sign(appId, ts, appSecret));
            if (session != null) request.Headers.Authorization = new("Bearer", session);
            if (body != null) request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
            return http.SendAsync(request);
        });
        if (answer == null) return null;
        if (!expected(answer.Value)) { Fail(path + " " + answer.Value.GetRawText()); return null; }
        return answer;
    }

    /// <summary>
    /// Takes a delegate so that building the request falls inside the measured time. The clock is
    /// read after the whole body has arrived.
    /// </summary>
    async Task<JsonElement?> Timed(Func<Task<HttpResponseMessage>> send)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var response = await send();
            var text = await response.Content.ReadAsStringAsync();
            LatenciesMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            // Only HTTP failures stop here; a business error comes with HTTP 200 and is left for
            // Call to judge.
            if (!response.IsSuccessStatusCode) { Fail($"HTTP {(int)response.StatusCode} {text}"); return null; }
            return JsonDocument.Parse(text).RootElement.Clone();
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
        {
            LatenciesMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            Fail(e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    void Fail(string what)
    {
        Errors++;
        // Errors counts each failure, but only the first three texts are kept, cut to 300
        // characters.
        if (ErrorSamples.Count < 3) ErrorSamples.Add(what.Length > 300 ? what[..300] : what);
    }
}
