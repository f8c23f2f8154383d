/*
 * Turns a NetworkRequest into an engine HTTP request, yields the running operation from a
 * coroutine, and reduces the finished operation to a NetworkResponse. Nothing is sent until the
 * caller first steps the routine, and the callback runs only once it is resumed.
 */
using System.Collections;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary><see cref="INetworkClient"/> over the engine's HTTP client: the whole answer buffered, one time-out per request.</summary>
public sealed class HttpNetworkClient : INetworkClient
{
    private readonly Func<IHttpClient> http;

    /// <param name="http">The client to send through; the engine's current one when not given.</param>
    public HttpNetworkClient(IHttpClient? http = null)
    {
        // The default is looked up at each Send, so a client assigned to Network.Http later is
        // used.
        this.http = http is null ? static () => Network.Http : () => http;
    }

    public IEnumerator Send(NetworkRequest request, Action<NetworkResponse?> callback)
    {
        var message = new HttpRequest(request.Method, request.Url) { TimeoutSeconds = request.TimeoutSeconds };
        if (!string.IsNullOrEmpty(request.Body)) message.Body = request.Body;
        foreach (var (name, value) in request.Headers)
        {
            message.SetHeader(name, value);
            // The content type is also a property of its own on the message; the last such header
            // wins.
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) message.ContentType = value;
        }

        var operation = http().Send(message);
        yield return operation;

        var success = operation.IsSuccess && operation.StatusCode is >= 200 and < 300;
        var error = success ? "" : operation.Error;
        // A 404 without error text becomes "HTTP status 404"; status 0 gets no such text.
        if (!success && string.IsNullOrEmpty(error) && operation.StatusCode != 0) error = $"HTTP status {operation.StatusCode}";
        callback(new NetworkResponse
        {
            Success = success,
            StatusCode = operation.StatusCode,
            Body = operation.Text ?? "",
            ErrorMessage = error,
        });
    }
}
