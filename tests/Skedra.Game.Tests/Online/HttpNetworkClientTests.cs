using System.Net;
using System.Net.Sockets;
using System.Text;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

/// <summary>The real transport against a small HTTP listener on loopback.</summary>
[Collection(ProcessServices.Name)]
public class HttpNetworkClientTests : IDisposable
{
    private readonly OnlineFixture fixture = new();
    private readonly HttpListener listener = new();
    private readonly string baseUrl;
    private readonly List<(string Method, string? ContentType, string Body, string[] HeaderNames)> seen = new();

    public HttpNetworkClientTests()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        baseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(baseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        listener.Close();
        fixture.Dispose();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            lock (seen) seen.Add((context.Request.HttpMethod, context.Request.Headers["Content-Type"], body, context.Request.Headers.AllKeys.Select(k => k ?? "").ToArray()));
            var path = context.Request.Url!.AbsolutePath;
            if (path == "/slow") await Task.Delay(3000);
            context.Response.StatusCode = path == "/missing" ? 404 : 200;
            var answer = Encoding.UTF8.GetBytes("{\"code\":0,\"data\":{\"seen\":\"" + path + "\"}}");
            try { await context.Response.OutputStream.WriteAsync(answer); context.Response.Close(); }
            catch (Exception) { }
        }
    }

    private NetworkResponse Send(NetworkRequest request)
    {
        NetworkResponse? response = null;
        fixture.TaskHost.StartRoutine(new HttpNetworkClient().Send(request, r => response = r));
        fixture.StepUntilReal(() => response != null);
        return response!;
    }

    [Fact]
    public void PostCarriesExactlyApplicationJsonAndTheHeadersGiven()
    {
        var request = new NetworkRequest { Method = "POST", Url = baseUrl + "api/v1/redeem", Body = "{\"code\":\"Zoë\"}", TimeoutSeconds = 10 };
        request.AddHeader("X-App-Id", "com.example.game");
        request.AddHeader("Content-Type", "application/json");
        var response = Send(request);

        Assert.Equal((true, 200L, ""), (response.Success, response.StatusCode, response.ErrorMessage));
        Assert.Contains("/api/v1/redeem", response.Body);
        var (method, contentType, body, names) = seen.Single();
        Assert.Equal(("POST", "application/json", "{\"code\":\"Zoë\"}"), (method, contentType, body));
        Assert.Contains("X-App-Id", names);
    }

    [Fact]
    public void GetSendsNoBodyAndNoContentType()
    {
        var response = Send(new NetworkRequest { Method = "GET", Url = baseUrl + "api/v1/legal/login-bundle", TimeoutSeconds = 10 });
        Assert.True(response.Success);
        var (method, contentType, body, _) = seen.Single();
        Assert.Equal(("GET", (string?)null, ""), (method, contentType, body));
    }

    [Fact]
    public void ANon2xxStatusFailsWithItsBodyAndTheStatusLine()
    {
        var response = Send(new NetworkRequest { Method = "GET", Url = baseUrl + "missing", TimeoutSeconds = 10 });
        Assert.Equal((false, 404L), (response.Success, response.StatusCode));
        Assert.Contains("404", response.ErrorMessage);
        Assert.Contains("/missing", response.Body);
    }

    [Fact]
    public void TheTimeOutEndsTheTransferWithNoResponse()
    {
        var response = Send(new NetworkRequest { Method = "GET", Url = baseUrl + "slow", TimeoutSeconds = 1 });
        Assert.Equal((false, 0L, "Request timeout", ""), (response.Success, response.StatusCode, response.ErrorMessage, response.Body));
    }
}
