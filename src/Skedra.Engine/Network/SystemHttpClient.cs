/*
 * Turns an HttpRequest into an HttpOperation that ends with one of three results: success,
 * protocol error or connection error. Send builds the message on the calling thread, then starts
 * TransferAsync, which sends it, sorts exceptions into results and posts the completion. A request
 * that cannot be built is also reported through the operation, not thrown to the caller. Requests
 * share one HttpClient, while each has its own abort source and timer.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Skedra.Engine;

/// <summary>
/// <see cref="IHttpClient"/> over System.Net.Http. The transfer runs on the thread pool; its outcome is
/// handed to <see cref="MainThread"/>, so the operation completes and its callbacks run inside a frame.
/// Redirects are followed; the whole answer is buffered.
/// </summary>
public sealed class SystemHttpClient : IHttpClient, IDisposable
{
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";
    /// <summary>
    /// 64 MiB, or 67,108,864 bytes. A larger body makes SendAsync throw, which ends as a connection
    /// error.
    /// </summary>
    private const long MaxResponseBytes = 64L * 1024 * 1024;

    private readonly HttpClient client;

    public SystemHttpClient(HttpMessageHandler? handler = null)
    {
        // The handler, passed in or default, is owned here and disposed with the client. Retiring
        // pooled connections after two minutes lets a long-running process notice DNS changes.
        client = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }, disposeHandler: true)
        {
            // Time-outs are per request. The body is buffered by SendAsync, under the size limit below.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }

    public HttpOperation Send(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var operation = new HttpOperation(request);
        HttpRequestMessage message;
        // Bad addresses, method names, content types and headers all throw here, before anything
        // is sent.
        try { message = BuildMessage(request); }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or UriFormatException)
        {
            var error = $"Invalid request: {e.Message}";
            MainThread.Post(() => operation.Complete(HttpResult.ConnectionError, 0, Array.Empty<byte>(), "", null, error));
            return operation;
        }

        var abort = new CancellationTokenSource();
        // The operation may be aborted after TransferAsync has disposed the source; that late
        // abort must do nothing.
        operation.SetAbortHandler(() => { try { abort.Cancel(); } catch (ObjectDisposedException) { } });
        _ = Task.Run(() => TransferAsync(operation, message, abort));
        return operation;
    }

    /// <summary>
    /// Transfers still running are cancelled by this, though neither their timer nor their abort
    /// source fired, so they report the exception's own message.
    /// </summary>
    public void Dispose() => client.Dispose();

    private static HttpRequestMessage BuildMessage(HttpRequest request)
    {
        // The scheme is checked as well because other absolute addresses, such as file: ones, also
        // parse.
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{request.Url}' is not an absolute http or https address.");
        var message = new HttpRequestMessage(new HttpMethod(request.Method.ToUpperInvariant()), uri);
        // Without a body no content is created, and ContentType is ignored.
        if (!string.IsNullOrEmpty(request.Body))
        {
            message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(request.Body));
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
        }
        foreach (var (name, value) in request.Headers)
        {
            // Returns false for content headers, which .NET keeps apart from request headers.
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type...) belong to the body; a request without one has nowhere to put them.
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            // Removing first lets an explicit Content-Type replace the one set from ContentType
            // instead of adding a second value.
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"Header '{name}' cannot be sent.");
        }
        return message;
    }

    private async Task TransferAsync(HttpOperation operation, HttpRequestMessage message, CancellationTokenSource abort)
    {
        var timeout = operation.Request.TimeoutSeconds;
        using var timer = new CancellationTokenSource();
        // A time-out of zero or less never starts the timer, so the request may wait indefinitely.
        if (timeout > 0f) timer.CancelAfter(TimeSpan.FromSeconds(timeout));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, abort.Token);

        HttpResult result;
        long status = 0;
        byte[] data = Array.Empty<byte>();
        var text = "";
        List<KeyValuePair<string, string>>? headers = null;
        string error;
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false))
            {
                status = (long)response.StatusCode;
                headers = CollectHeaders(response);
                data = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
                text = Decode(data, response.Content.Headers.ContentType?.CharSet);
                // A 404 is a ProtocolError that keeps its body and headers, with an error like
                // "HTTP/1.1 404 Not Found"; a 304 counts as Success. TrimEnd drops the space left
                // by an empty reason phrase.
                var failed = status >= 400;
                result = failed ? HttpResult.ProtocolError : HttpResult.Success;
                error = failed ? $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd() : "";
            }
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            // Abort is tested before the timer, so if both have fired the caller sees an abort.
            result = HttpResult.ConnectionError;
            error = AbortedError;
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            result = HttpResult.ConnectionError;
            error = TimeoutError;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or OperationCanceledException)
        {
            result = HttpResult.ConnectionError;
            error = Describe(e);
        }
        finally
        {
            abort.Dispose();
        }

        // Status and headers are set before the body is read, so a later failure could leave them
        // half filled.
        if (result == HttpResult.ConnectionError)
        {
            // A transfer cut short has no trustworthy answer.
            status = 0;
            data = Array.Empty<byte>();
            text = "";
            headers = null;
        }
        var r = result;
        var s = status;
        var d = data;
        var t = text;
        var h = headers;
        var err = error;
        MainThread.Post(() => operation.Complete(r, s, d, t, h, err));
    }

    private static List<KeyValuePair<string, string>> CollectHeaders(HttpResponseMessage response)
    {
        var list = new List<KeyValuePair<string, string>>();
        // Repeated values become one entry: "Accept" and "Origin" under Vary give "Accept,
        // Origin".
        foreach (var h in response.Headers) list.Add(new(h.Key, string.Join(", ", h.Value)));
        foreach (var h in response.Content.Headers) list.Add(new(h.Key, string.Join(", ", h.Value)));
        return list;
    }

    private static string Decode(byte[] data, string? charset)
    {
        if (data.Length == 0) return "";
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            // Servers may quote the charset, as in "utf-8" with its quotation marks. An unknown
            // name throws ArgumentException, and UTF-8 stays in use.
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(data);
    }

    private static string Describe(Exception e)
    {
        // Only the first inner exception is looked at, and its text is added only if the outer
        // message lacks it.
        var message = e.Message;
        // The useful part ("Connection refused") is often on the inner socket error.
        if (e.InnerException is { } inner && !message.Contains(inner.Message, StringComparison.Ordinal))
            message = $"{message} ({inner.Message})";
        return message;
    }
}
