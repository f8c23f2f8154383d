using System.Text.Json;
using System.Text.Json.Nodes;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Desktop.Platform;

/// <summary>Where the desktop sign-in gets ID tokens: a fresh one per sign-in, carrying the request's nonce.</summary>
public interface ILocalIdentityProvider
{
    /// <summary>Calls <paramref name="done"/> once, on the main thread, with the token or an error text.</summary>
    void RequestIdToken(SignInAccount account, string nonce, Action<string?, string> done);
}

/// <summary>The local identity provider of the reference server, over loopback HTTP; the address is read at each request.</summary>
public sealed class LocalIdentityClient(Func<string> tokenUrl, IHttpClient? http = null) : ILocalIdentityProvider
{
    public const float TimeoutSeconds = 10f;
    public const string NotConfiguredError = "No sign-in service is configured.";

    public void RequestIdToken(SignInAccount account, string nonce, Action<string?, string> done)
    {
        var url = tokenUrl();
        if (string.IsNullOrEmpty(url))
        {
            done(null, NotConfiguredError);
            return;
        }
        if (!GameServerApi.IsSecureEnough(url))
        {
            done(null, "The sign-in service address must be https or a loopback address.");
            return;
        }
        var body = new JsonObject { ["account"] = account.Subject, ["display_name"] = account.DisplayName, ["nonce"] = nonce }.ToJsonString();
        var request = HttpRequest.Post(url, body);
        request.TimeoutSeconds = TimeoutSeconds;
        (http ?? Network.Http).Send(request).OnCompleted(op => done(ReadToken(op, out var error), error));
    }

    private static readonly System.Net.Http.HttpClient shared = new() { Timeout = TimeSpan.FromSeconds(TimeoutSeconds) };

    /// <summary>An ID token off the main thread (the store's client works on worker threads); null when refused or unreachable.</summary>
    public static async Task<string?> FetchAsync(string url, SignInAccount account, string nonce)
    {
        if (!GameServerApi.IsSecureEnough(url)) return null;
        var body = new JsonObject { ["account"] = account.Subject, ["display_name"] = account.DisplayName, ["nonce"] = nonce }.ToJsonString();
        using var response = await shared.PostAsync(url, new System.Net.Http.StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        if (!response.IsSuccessStatusCode) return null;
        var root = JsonNode.Parse(await response.Content.ReadAsStringAsync());
        return root?["code"]?.GetValue<int>() == 0 ? root["data"]?["id_token"]?.GetValue<string>() : null;
    }

    private static string? ReadToken(HttpOperation op, out string error)
    {
        error = "";
        if (!op.IsSuccess)
        {
            error = "The sign-in service is not reachable: " + (string.IsNullOrEmpty(op.Error) ? "status " + op.StatusCode : op.Error);
            return null;
        }
        try
        {
            var root = JsonNode.Parse(op.Text);
            var token = root?["data"]?["id_token"]?.GetValue<string>();
            if (root?["code"]?.GetValue<int>() == 0 && !string.IsNullOrEmpty(token)) return token;
            error = "The sign-in service refused: " + (root?["message"]?.GetValue<string>() is { Length: > 0 } m ? m : "no token");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = "The sign-in service answered something unreadable.";
        }
        return null;
    }
}
