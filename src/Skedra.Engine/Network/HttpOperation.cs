namespace Skedra.Engine;

/// <summary>
/// One request in flight and, once <see cref="IsDone"/>, its outcome. Routines can yield it. State only
/// changes on the main thread, at the start of a frame.
/// </summary>
public sealed class HttpOperation : IWaitable
{
    private static readonly KeyValuePair<string, string>[] noHeaders = Array.Empty<KeyValuePair<string, string>>();
    private List<Action<HttpOperation>>? callbacks;
    private Action? abort;

    public HttpOperation(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }
    public bool IsDone { get; private set; }
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    /// <summary>HTTP status code; 0 when no response arrived.</summary>
    public long StatusCode { get; private set; }
    /// <summary>Response body as text (empty when none).</summary>
    public string Text { get; private set; } = "";
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    /// <summary>Response headers in the order received; repeated headers are joined with ", ".</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaders { get; private set; } = noHeaders;
    /// <summary>Transport error text, or the status line of a protocol error; empty on success.</summary>
    public string Error { get; private set; } = "";

    public bool IsSuccess => Result == HttpResult.Success;

    /// <summary>First response header with the name (any case), or null.</summary>
    public string? GetResponseHeader(string name)
    {
        foreach (var h in ResponseHeaders)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>Runs the callback when the operation completes, or now when it already has.</summary>
    public void OnCompleted(Action<HttpOperation> callback)
    {
        if (IsDone) { callback(this); return; }
        (callbacks ??= new List<Action<HttpOperation>>()).Add(callback);
    }

    /// <summary>Cancels the transfer; the operation completes as a connection error "Request aborted".</summary>
    public void Abort() => abort?.Invoke();

    /// <summary>Lets the client that runs the transfer cancel it on <see cref="Abort"/>.</summary>
    public void SetAbortHandler(Action handler) => abort = handler;

    /// <summary>Sets the outcome and runs the callbacks. Clients call it on the main thread, exactly once.</summary>
    public void Complete(HttpResult result, long statusCode, byte[] data, string text,
        IReadOnlyList<KeyValuePair<string, string>>? headers, string error)
    {
        if (IsDone) return;
        Result = result;
        StatusCode = statusCode;
        Data = data;
        Text = text;
        ResponseHeaders = headers ?? noHeaders;
        Error = error;
        IsDone = true;
        abort = null;
        var toRun = callbacks;
        callbacks = null;
        if (toRun == null) return;
        foreach (var c in toRun) c(this);
    }

    public override string ToString() => $"{Request.Method} {Request.Url} → {Result} {StatusCode}";
}
