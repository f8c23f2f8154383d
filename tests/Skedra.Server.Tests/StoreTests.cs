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
        var key = SecretFiles.LoadOrCreate(server.Services.GetRequiredService<ServerSettings>().DataDirectory).StoreServiceKey;

        async Task<Answer> Service(string path, string? serviceKey, HttpMethod method)
        {
            var request = new HttpRequestMessage(method, $"/store/v1/service/purchases/{token}{path}");
            if (serviceKey != null) request.Headers.Add("X-Service-Key", serviceKey);
            return await server.SendAsync(request);
        }
        foreach (var bad in new[] { null, "", "wrong-key", key.ToUpperInvariant() })
            Assert.Equal(401, (await Service("", bad, HttpMethod.Get)).Status);
        var looked = await Service("", key, HttpMethod.Get);
        looked.AssertOk();
        Assert.Equal((1, false, false), (looked.Data.GetProperty("state").GetInt32(), looked.Data.GetProperty("acknowledged").GetBoolean(), looked.Data.GetProperty("consumed").GetBoolean()));
        (await Service("/consume", key, HttpMethod.Post)).AssertOk();
        Assert.True((await Service("", key, HttpMethod.Get)).Data.GetProperty("consumed").GetBoolean());

        var anonymous = await server.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/store/v1/purchases") { Content = new StringContent("{\"product_id\":\"skedra.coins.pack1\"}") });
        Assert.Equal(401, anonymous.Status);
        var products = await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/store/v1/products"));
        Assert.Equal("USD 0.99", products.Data.GetProperty("products")[0].GetProperty("formatted_price").GetString());
        Assert.DoesNotContain(products.Data.GetProperty("products").EnumerateArray(), p => p.GetProperty("product_id").GetString() == "skedra.coins.retired");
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
