namespace Skedra.Game.Online;

/// <summary>One transfer for <see cref="INetworkClient"/>. Headers keep the order they were added in.</summary>
public sealed class NetworkRequest
{
    public string Url { get; set; } = "";

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; set; } = "GET";

    /// <summary>Request body; empty for GET.</summary>
    public string Body { get; set; } = "";

    public int TimeoutSeconds { get; set; }

    public List<KeyValuePair<string, string>> Headers { get; } = new();

    public void AddHeader(string name, string value) => Headers.Add(new KeyValuePair<string, string>(name, value));
}
