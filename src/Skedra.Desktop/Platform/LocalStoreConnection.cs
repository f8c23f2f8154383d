/*
 * Sends GET and POST requests to the local store and turns each reply into a tuple of success,
 * data and error text. Get and Post build the address through Url, attach the bearer token and
 * pass the request to Send, which checks the HTTP status first and the envelope's code second. A
 * refusal comes back in the tuple, while transport, timeout, address and parsing failures are
 * thrown; Background turns those into a log line and a callback.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Desktop.Platform;

/// <summary>
/// HTTP to the local store beside the game server: its address read at each call (https or loopback only),
/// the signed-in buyer's fresh ID token, and the store's answer envelope ({"code":0,"data":...}).
/// </summary>
internal sealed class LocalStoreConnection : IDisposable
{
    public const string NoAccount = "No account is signed in to the store.";

    private readonly Func<string> storeBaseUrl;
    private readonly Func<Task<string?>> idToken;
    private readonly HttpClient http;

    public LocalStoreConnection(Func<string> storeBaseUrl, Func<Task<string?>> idToken, HttpMessageHandler? handler)
    {
        this.storeBaseUrl = storeBaseUrl;
        this.idToken = idToken;
        // The client owns a handler passed in, so Dispose disposes that too.
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = TimeSpan.FromSeconds(15);
    }

    public bool HasAddress => !string.IsNullOrEmpty(storeBaseUrl());

    public Task<string?> IdToken() => idToken();

    public async Task<(bool Ok, JsonNode? Data, string Error)> Get(string path, string? bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(path));
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return await Send(request);
    }

    public async Task<(bool Ok, JsonNode? Data, string Error)> Post(string path, JsonObject? body, string bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Url(path))
        {
            Content = new StringContent(body?.ToJsonString() ?? "{}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return await Send(request);
    }

    public void Dispose() => http.Dispose();

    /// <summary>
    /// A null node, a missing key or a value that is not a string, such as 5, gives "".
    /// </summary>
    public static string Text(JsonNode? node, string key) => node?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>Runs on a worker thread; a failure is answered through <paramref name="failed"/>, never thrown.</summary>
    public static void Background(string owner, Func<Task> work, Action<string> failed) => Task.Run(async () =>
    {
        // A timeout surfaces as TaskCanceledException and an address refused by Url as
        // InvalidOperationException. The failed callback runs on the worker thread, so main-thread
        // work must be posted from it.
        try { await work(); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{owner}: the store could not be reached. error={e.Message}");
            failed("The store could not be reached: " + e.Message);
        }
    });

    private async Task<(bool Ok, JsonNode? Data, string Error)> Send(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Checked before parsing, since an error page need not be JSON.
        if (!response.IsSuccessStatusCode) return (false, null, $"The store answered HTTP {(int)response.StatusCode}.");
        var root = JsonNode.Parse(text);
        // A missing code compares as null != 0 and so counts as a refusal; code 7 with message
        // "sold out" gives "The store refused: sold out".
        if (root?["code"]?.GetValue<int>() != 0) return (false, null, "The store refused: " + (root?["message"]?.GetValue<string>() ?? "no reason"));
        return (true, root?["data"], "");
    }

    private string Url(string path)
    {
        var baseUrl = storeBaseUrl();
        // Throws before the request exists, so no token goes to a refused address.
        if (!GameServerApi.IsSecureEnough(baseUrl)) throw new InvalidOperationException("The store's address must be https or a loopback address.");
        return baseUrl.TrimEnd('/') + "/" + path;
    }
}
