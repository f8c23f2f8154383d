/*
 * Lets HTTP client tests see the exact bytes of a request and choose the raw reply. The
 * constructor starts listening and runs AcceptLoop in the background, which hands each connection
 * to its own Serve task. Serve reads one request, records it, awaits the respond delegate, writes
 * the answer and closes the connection. Serve tasks and the test thread share the list of
 * requests, which is guarded by its own lock. Dispose ends the accept loop and cancels pending
 * reads.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skedra.Engine.Tests.Network;

/// <summary>A raw HTTP/1.1 server on 127.0.0.1 with a free port: it records each request exactly as sent and answers with a canned response.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port, so tests can run side by side; Url reads the
    /// chosen port back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Runs on a pool thread once per complete request. It may return an unfinished task to hold
    /// the client waiting.
    /// </summary>
    private readonly Func<ReceivedRequest, Task<string?>> respond;
    private readonly List<ReceivedRequest> received = new();

    /// <param name="respond">Raw response text for a request; null closes the connection without answering.</param>
    public LoopbackServer(Func<ReceivedRequest, Task<string?>> respond)
    {
        this.respond = respond;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{pathAndQuery}";

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while further requests
    /// arrive.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received { get { lock (received) return received.ToArray(); } }

    public static string Response(int status, string reason, string body, params string[] headers)
    {
        // Content-Length counts bytes, not characters: "héllo wörld" has 11 characters but 13
        // UTF-8 bytes.
        var bytes = Encoding.UTF8.GetByteCount(body);
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append($"Content-Length: {bytes}\r\nConnection: close\r\n\r\n");
        return head + body;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient socket;
            // Cancelling the token or stopping the listener makes the accept throw, and that is
            // how the loop ends on Dispose.
            try { socket = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a request whose answer is held back does not keep others from being
            // accepted.
            _ = Task.Run(() => Serve(socket));
        }
    }

    private async Task Serve(TcpClient socket)
    {
        using (socket)
        {
            var stream = socket.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[4096];
            int headEnd;
            // The head can arrive in several pieces, so the whole buffer is searched again after
            // each read.
            while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
            {
                var n = await stream.ReadAsync(chunk, stop.Token);
                if (n == 0) return;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            }
            var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
            var lines = head.Split("\r\n");
            // Skips the request line. Each header is split at its first colon only, so values may
            // hold colons; order and repeated names are kept.
            var headers = lines.Skip(1).Select(l => (Name: l[..l.IndexOf(':')], Value: l[(l.IndexOf(':') + 1)..].Trim())).ToList();
            // Without a Content-Length header this yields 0, and the body loop below does not run.
            var length = headers.Where(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Value)).FirstOrDefault();
            // The 4 is the blank-line marker \r\n\r\n. For "GET / HTTP/1.1\r\n\r\n", headEnd is 14
            // and the body would begin at 18.
            while (buffer.Count < headEnd + 4 + length)
            {
                var n = await stream.ReadAsync(chunk, stop.Token);
                if (n == 0) break;
                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            }
            var body = Encoding.UTF8.GetString(buffer.Skip(headEnd + 4).ToArray());
            var request = new ReceivedRequest(lines[0], headers, body);
            // Recorded before the answer is made, so a test that has seen the response is sure to
            // find its request here.
            lock (received) received.Add(request);
            string? answer;
            try { answer = await respond(request); }
            catch (OperationCanceledException) { return; }
            if (answer == null) return;
            await stream.WriteAsync(Encoding.UTF8.GetBytes(answer));
            await stream.FlushAsync();
        }
    }

    /// <summary>
    /// Index of the first \r\n\r\n, or -1 while the head is incomplete; buffers under four bytes
    /// skip the loop.
    /// </summary>
    private static int IndexOfHeadEnd(List<byte> b)
    {
        for (var i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

internal sealed record ReceivedRequest(string RequestLine, List<(string Name, string Value)> Headers, string Body)
{
    /// <summary>
    /// Gives the first match regardless of case, or null when the header is absent.
    /// </summary>
    public string? Header(string name) => Headers.Where(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}
