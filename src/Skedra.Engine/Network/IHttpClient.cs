namespace Skedra.Engine;

/// <summary>
/// Sends HTTP requests. Must be called on the main thread; the returned operation completes at the start
/// of a later frame, on the main thread, where its completion callbacks run.
/// </summary>
public interface IHttpClient
{
    HttpOperation Send(HttpRequest request);
}

public static class HttpClientExtensions
{
    public static HttpOperation Get(this IHttpClient client, string url, float timeoutSeconds = 0f, params (string Name, string Value)[] headers)
        => client.Send(With(HttpRequest.Get(url), timeoutSeconds, headers));

    public static HttpOperation Head(this IHttpClient client, string url, float timeoutSeconds = 0f, params (string Name, string Value)[] headers)
        => client.Send(With(HttpRequest.Head(url), timeoutSeconds, headers));

    public static HttpOperation Post(this IHttpClient client, string url, string body, string contentType = "application/json",
        float timeoutSeconds = 0f, params (string Name, string Value)[] headers)
        => client.Send(With(HttpRequest.Post(url, body, contentType), timeoutSeconds, headers));

    private static HttpRequest With(HttpRequest request, float timeoutSeconds, (string Name, string Value)[] headers)
    {
        request.TimeoutSeconds = timeoutSeconds;
        foreach (var (name, value) in headers) request.SetHeader(name, value);
        return request;
    }
}
