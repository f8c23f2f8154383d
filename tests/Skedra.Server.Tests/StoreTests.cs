/*
 * Tests the store's endpoints on SQLite: the calls guarded by a service key, the purchases made
 * and consumed with an ID token, and the open product list. The tests share one server, but each
 * signs in players with random accounts, so the purchases of one never show up in another's lists.
 * The loopback check at the end needs no server and works on a bare HttpContext.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Http;
using Skedra.Server.Hosting;
using Skedra.Server.Identity;
using Skedra.Server.Tests.Support;

namespace Skedra.Server.Tests;

public sealed class StoreTests(SqliteServer fixture) : IClassFixture<SqliteServer>
{
    [SkippableFact]
    public async Task The_server_side_calls_need_the_service_key_and_buyers_need_an_id_token()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        var token = await server.BuyAsync(player, "skedra.coins.pack1", "");
        // Read from the running server's own data directory; the accepted calls below show that it
        // is the key the server compares with.
        var key = SecretFiles.LoadOrCreate(server.Services.GetRequiredService<ServerSettings>().DataDirectory).StoreServiceKey;

        // A null key sends no header at all, while "" sends an empty one, so the two are separate
        // cases. The path is a suffix: "" looks the purchase up and "/consume" consumes it.
        async Task<Answer> Service(string path, string? serviceKey, HttpMethod method)
        {
            var request = new HttpRequestMessage(method, $"/store/v1/service/purchases/{token}{path}");
            if (serviceKey != null) request.Headers.Add("X-Service-Key", serviceKey);
            return await server.SendAsync(request);
        }
        // The upper-case copy shows that the comparison minds case. It is a wrong key only as long
        // as the real one contains a lower-case letter.
        foreach (var bad in new[] { null, "", "wrong-key", key.ToUpperInvariant() })
            Assert.Equal(401, (await Service("", bad, HttpMethod.Get)).Status);
        var looked = await Service("", key, HttpMethod.Get);
        looked.AssertOk();
        Assert.Equal((1, false, false), (looked.Data.GetProperty("state").GetInt32(), looked.Data.GetProperty("acknowledged").GetBoolean(), looked.Data.GetProperty("consumed").GetBoolean()));
        (await Service("/consume", key, HttpMethod.Post)).AssertOk();
        // The purchase is read again, so the test sees the stored state and not just the answer to
        // the consume call.
        Assert.True((await Service("", key, HttpMethod.Get)).Data.GetProperty("consumed").GetBoolean());

        var anonymous = await server.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/store/v1/purchases") { Content = new StringContent("{\"product_id\":\"skedra.coins.pack1\"}") });
        Assert.Equal(401, anonymous.Status);
        var products = await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/store/v1/products"));
        // This relies on the list's order: the product priced USD 0.99 must come first.
        Assert.Equal("USD 0.99", products.Data.GetProperty("products")[0].GetProperty("formatted_price").GetString());
        Assert.DoesNotContain(products.Data.GetProperty("products").EnumerateArray(), p => p.GetProperty("product_id").GetString() == "skedra.coins.retired");
    }

    [SkippableFact]
    public async Task Store_items_are_listed_apart_from_coin_packs_and_only_their_buyer_consumes_them()
    {
        var server = await fixture.GetAsync();
        var buyer = await server.SignInAsync();
        var other = await server.SignInAsync();
        var item = await server.BuyAsync(buyer, StarterPack, "");
        var pack = await server.BuyAsync(buyer, "skedra.coins.pack1", "");
        // The same product is bought a second time while the first is unconsumed, and both
        // purchases must keep tokens of their own.
        var pendingItem = await server.BuyAsync(buyer, StarterPack, "", pending: true);

        var products = (await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/store/v1/products"))).Data.GetProperty("products").EnumerateArray().ToList();
        // Single fails both when the product is missing and when it is listed twice.
        Assert.Equal(("item", "USD 2.99"), products.Where(p => p.GetProperty("product_id").GetString() == StarterPack)
            .Select(p => (p.GetProperty("kind").GetString(), p.GetProperty("formatted_price").GetString())).Single());
        Assert.Equal("coins", products.Single(p => p.GetProperty("product_id").GetString() == "skedra.coins.pack1").GetProperty("kind").GetString());

        // Tokens are sorted here and in the expected arrays, so the order in which the store lists
        // purchases does not matter.
        async Task<string[]> Owned(Player who, string query)
        {
            var answer = await server.SendAsync(Bearer(HttpMethod.Get, "/store/v1/purchases" + query, who));
            answer.AssertOk();
            return answer.Data.GetProperty("purchases").EnumerateArray().Select(p => p.GetProperty("purchase_token").GetString()!).Order().ToArray();
        }
        // A refusal is a successful answer with changed = false, not an error, so AssertOk holds
        // for the refused calls too.
        async Task<bool> Consume(Player who, string token)
        {
            var answer = await server.SendAsync(Bearer(HttpMethod.Post, $"/store/v1/purchases/{token}/consume", who));
            answer.AssertOk();
            return answer.Data.GetProperty("changed").GetBoolean();
        }

        // With no kind given, both kinds are listed, and a pending purchase counts as owned.
        Assert.Equal(new[] { item, pack, pendingItem }.Order(), await Owned(buyer, ""));
        Assert.Equal(new[] { pack }, await Owned(buyer, "?kind=coins"));
        Assert.Equal(new[] { item, pendingItem }.Order(), await Owned(buyer, "?kind=item"));
        Assert.NotEqual(0, (await server.SendAsync(Bearer(HttpMethod.Get, "/store/v1/purchases?kind=7", buyer))).Code);

        // Another player, a coin pack and a pending payment are refused; the buyer's own paid item is consumed once.
        Assert.False(await Consume(other, item));
        Assert.False(await Consume(buyer, pack));
        Assert.False(await Consume(buyer, pendingItem));
        Assert.True(await Consume(buyer, item));
        Assert.False(await Consume(buyer, item));
        // A consumed item leaves the list, while the refused calls have left the pending item and
        // the coin pack in place.
        Assert.Equal(new[] { pendingItem }, await Owned(buyer, "?kind=item"));
        Assert.Equal(new[] { pack }, await Owned(buyer, "?kind=coins"));
        Assert.Equal(401, (await server.SendAsync(new HttpRequestMessage(HttpMethod.Post, $"/store/v1/purchases/{pack}/consume"))).Status);

        // A store item is no coin pack: the game server makes no order for it.
        var recovered = await buyer.PostAsync("/api/v1/recharge/create", new { product_id = StarterPack });
        Assert.NotEqual(0, recovered.Code);
    }

    private const string StarterPack = "skedra.starter.pack";

    /// <summary>
    /// The store takes an ID token and not the session in Player.Token, so one is minted for each
    /// request, without a nonce, by the player's own server.
    /// </summary>
    private static HttpRequestMessage Bearer(HttpMethod method, string path, Player who)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new("Bearer", who.Server.MintIdToken(who.Account, null));
        return request;
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("10.0.0.5", false)]
    [InlineData("192.168.1.20", false)]
    public void The_identity_provider_answers_loopback_callers_only(string address, bool allowed)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(address);
        Assert.Equal(allowed, LocalIdentityProvider.IsLoopback(context));
    }
}
