namespace Skedra.Engine;

/// <summary>An HTTP request to send through an <see cref="IHttpClient"/>. Headers are sent in the order they were set.</summary>
public sealed class HttpRequest
{
    private readonly List<KeyValuePair<string, string>> headers = new();

    public HttpRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>"GET", "POST" or "HEAD" (other verbs are passed on as given).</summary>
    public string Method { get; set; }
    public string Url { get; set; }
    /// <summary>Body text, sent as UTF-8 when not null or empty.</summary>
    public string? Body { get; set; }
    public string ContentType { get; set; } = "application/json";
    /// <summary>Whole-transfer time-out in seconds; 0 or less waits without limit.</summary>
    public float TimeoutSeconds { get; set; }
    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    /// <summary>Sets a header; a header of the same name (any case) is replaced in place, keeping its position.</summary>
    public HttpRequest SetHeader(string name, string value)
    {
        for (var i = 0; i < headers.Count; i++)
        {
            if (!string.Equals(headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            headers[i] = new KeyValuePair<string, string>(name, value);
            return this;
        }
        headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    public static HttpRequest Get(string url) => new("GET", url);
    public static HttpRequest Head(string url) => new("HEAD", url);
    public static HttpRequest Post(string url, string body, string contentType = "application/json")
        => new("POST", url) { Body = body, ContentType = contentType };
}
