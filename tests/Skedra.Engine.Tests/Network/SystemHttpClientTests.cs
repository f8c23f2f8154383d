/*
 * Runs the HTTP client against a loopback server and checks what goes over the wire and what the
 * finished operation reports. A request travels in the background, but its result shows only when
 * the host steps a frame, so each test starts an operation and then pumps frames, through
 * RunUntilDone or a loop of its own. The cases cover success, error statuses, timeouts, aborts and
 * connections that end without a response. Server delegates run on pool threads, so they signal
 * the test through events or task sources.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Skedra.Engine;

namespace Skedra.Engine.Tests.Network;

public class SystemHttpClientTests
{
    /// <summary>
    /// One client serves every test here, so state that belongs to a single request must live in
    /// its HttpOperation.
    /// </summary>
    private static readonly SystemHttpClient client = new();

    /// <summary>Steps frames until the operation is done (at most 10 s of wall clock, so a hang fails instead of blocking).</summary>
    private static void RunUntilDone(EngineHost host, HttpOperation op)
    {
        var clock = Stopwatch.StartNew();
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Frame(1f / 60f);
            // The short sleep gives the background transfer time to move on instead of spinning
            // through frames.
            if (!op.IsDone) Thread.Sleep(2);
        }
        Assert.True(op.IsDone, $"{op} did not finish");
    }

    [Fact]
    public void GetSendsHeadersInOrderAndCompletesOnTheMainThreadInsideAFrame()
    {
        var host = TestHost.Create();
        // Set by the server thread when it builds its reply, so the test can wait for that moment
        // without stepping a frame.
        var answered = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ =>
        {
            answered.Set();
            return Task.FromResult<string?>(LoopbackServer.Response(200, "OK", "héllo wörld",
                "Content-Type: text/plain; charset=utf-8", "X-Reply: one", "Set-Cookie: a=1", "Set-Cookie: b=2"));
        });

        var op = client.Get(server.Url("/api/v1/items?order_no=A%201"), 5f,
            ("X-App-Id", "app"), ("X-Timestamp", "1700000000"), ("X-Sign", "abc"), ("Authorization", "Bearer t"));
        // The test thread steps the frames and so stands for the engine's main thread.
        var mainThread = Environment.CurrentManagedThreadId;
        int? callbackThread = null;
        int? callbackFrame = null;
        op.OnCompleted(o => { callbackThread = Environment.CurrentManagedThreadId; callbackFrame = host.Time.FrameCount; });

        // The answer has arrived on a pool thread, but nothing changes until the engine steps a frame.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(5)));
        // Gives the response time to cross the socket after the event; without it, IsDone could be
        // false merely because the data was still on its way.
        Thread.Sleep(200);
        Assert.False(op.IsDone);
        Assert.Null(callbackThread);

        RunUntilDone(host, op);
        Assert.Equal(mainThread, callbackThread);
        // RunUntilDone stops right after the frame that finished the operation, so the current
        // frame count is that of the callback.
        Assert.Equal(host.Time.FrameCount, callbackFrame);
        Assert.Equal(HttpResult.Success, op.Result);
        Assert.Equal(200, op.StatusCode);
        Assert.Equal("héllo wörld", op.Text);
        Assert.Equal("", op.Error);
        Assert.Equal("one", op.GetResponseHeader("x-reply"));
        // Repeated response headers are joined in arrival order with a comma and a space.
        Assert.Equal("a=1, b=2", op.GetResponseHeader("Set-Cookie"));

        var request = Assert.Single(server.Received);
        Assert.Equal("GET /api/v1/items?order_no=A%201 HTTP/1.1", request.RequestLine);
        // Drops headers that the HTTP stack adds itself, such as Host, and leaves the caller's own
        // in wire order.
        var order = request.Headers.Select(h => h.Name).Where(n => n.StartsWith("X-", StringComparison.Ordinal) || n == "Authorization").ToArray();
        Assert.Equal(new[] { "X-App-Id", "X-Timestamp", "X-Sign", "Authorization" }, order);
        Assert.Equal("Bearer t", request.Header("Authorization"));
        Assert.Null(request.Header("Content-Type"));
        Assert.Equal("", request.Body);
    }

    [Fact]
    public void PostSendsBodyAsUtf8AndARoutineCanWaitForTheAnswer()
    {
        var host = TestHost.Create();
        // Echoes the body as the server decoded it, so the check on the text covers UTF-8 in both
        // directions.
        using var server = new LoopbackServer(r => Task.FromResult<string?>(LoopbackServer.Response(201, "Created", "{\"echo\":" + r.Body + "}")));
        var body = "{\"name\":\"ünï\"}";
        HttpOperation? seen = null;

        IEnumerator Routine()
        {
            var op = client.Post(server.Url("/api/v1/redeem"), body, timeoutSeconds: 5f);
            // Yielding the operation parks the routine until it is done; seen is therefore set
            // only after completion.
            yield return op;
            seen = op;
        }

        host.Routines.Start(Routine());
        var clock = Stopwatch.StartNew();
        // Waits on seen rather than on the operation, because the operation is local to the
        // routine.
        while (seen == null && clock.Elapsed < TimeSpan.FromSeconds(10)) { host.Frame(1f / 60f); Thread.Sleep(2); }

        Assert.NotNull(seen);
        Assert.Equal(201, seen!.StatusCode);
        Assert.Equal("{\"echo\":" + body + "}", seen.Text);
        var request = Assert.Single(server.Received);
        Assert.StartsWith("POST /api/v1/redeem ", request.RequestLine);
        Assert.Equal(body, request.Body);
        // The body has 14 characters but 16 bytes, as ü and ï take two each, so a length counted
        // in characters would fail here.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(body).ToString(), request.Header("Content-Length"));
        Assert.StartsWith("application/json", request.Header("Content-Type"));
    }

    [Fact]
    public void HeadGetsStatusAndHeadersWithoutBody()
    {
        var host = TestHost.Create();
        // Announces 1234 bytes but sends none, as a reply to HEAD may; a client that waited for
        // the body would end in an error.
        using var server = new LoopbackServer(_ => Task.FromResult<string?>("HTTP/1.1 200 OK\r\nContent-Length: 1234\r\nX-Probe: yes\r\nConnection: close\r\n\r\n"));
        var op = client.Head(server.Url("/"), 5f);
        RunUntilDone(host, op);
        Assert.Equal(HttpResult.Success, op.Result);
        Assert.Equal(200, op.StatusCode);
        Assert.Equal("", op.Text);
        Assert.Equal("yes", op.GetResponseHeader("X-Probe"));
        Assert.StartsWith("HEAD / ", Assert.Single(server.Received).RequestLine);
    }

    [Fact]
    public void ErrorStatusIsAProtocolErrorThatKeepsTheBody()
    {
        var host = TestHost.Create();
        using var server = new LoopbackServer(_ => Task.FromResult<string?>(LoopbackServer.Response(401, "Unauthorized", "{\"code\":401}")));
        var op = client.Get(server.Url("/x"), 5f);
        RunUntilDone(host, op);
        Assert.Equal(HttpResult.ProtocolError, op.Result);
        Assert.Equal(401, op.StatusCode);
        Assert.Equal("{\"code\":401}", op.Text);
        // For an error status the error text is the response's status line, while the body stays
        // in Text.
        Assert.Equal("HTTP/1.1 401 Unauthorized", op.Error);
    }

    [Fact]
    public void ServerThatNeverAnswersTimesOut()
    {
        var host = TestHost.Create();
        // Never completed while the client waits, so only the client's own time limit can end the
        // request.
        var release = new TaskCompletionSource<string?>();
        using var server = new LoopbackServer(_ => release.Task);
        var clock = Stopwatch.StartNew();
        var op = client.Get(server.Url("/slow"), 0.3f);
        RunUntilDone(host, op);
        // Lets the held server task finish: null makes Serve close its socket. Disposing the
        // server does not complete this task.
        release.SetResult(null);

        Assert.Equal(HttpResult.ConnectionError, op.Result);
        Assert.Equal(SystemHttpClient.TimeoutError, op.Error);
        // Status 0 means that no response head was received.
        Assert.Equal(0, op.StatusCode);
        // The time-out's timer ticks in whole milliseconds of a coarser clock, so it may end a hair before the stopwatch says 0.3 s.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.29), $"completed before its time-out ({clock.Elapsed.TotalMilliseconds:0.0} ms)");
    }

    [Fact]
    public void AbortEndsTheTransferAsAConnectionError()
    {
        var host = TestHost.Create();
        var release = new TaskCompletionSource<string?>();
        using var server = new LoopbackServer(_ => release.Task);
        // The expected error is the abort text, so a timeout of 0 must not act as a limit that has
        // already run out.
        var op = client.Get(server.Url("/slow"), 0f);
        // Abort comes after a frame was stepped, so it hits an operation already under way.
        host.Frame(1f / 60f);
        op.Abort();
        RunUntilDone(host, op);
        release.SetResult(null);
        Assert.Equal(HttpResult.ConnectionError, op.Result);
        Assert.Equal(SystemHttpClient.AbortedError, op.Error);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("closed")] // the server reads the request and hangs up without a word
    public void FailuresWithoutAResponseAreConnectionErrorsWithText(string target)
    {
        var host = TestHost.Create();
        // Only the "closed" case reaches this server; null makes it hang up after reading the
        // request.
        using var server = new LoopbackServer(_ => Task.FromResult<string?>(null));
        // The named cases need a port known only at run time; the other strings are used as the
        // URL itself.
        string url = target switch
        {
            "refused" => $"http://127.0.0.1:{FreePort()}/",
            "closed" => server.Url("/"),
            _ => target,
        };
        var op = client.Get(url, 5f);
        Assert.False(op.IsDone); // even a request refused at once is reported in a frame
        RunUntilDone(host, op);
        Assert.Equal(HttpResult.ConnectionError, op.Result);
        Assert.Equal(0, op.StatusCode);
        // The wording differs by cause and platform, so only its presence is required; a refused
        // connection must also say so.
        Assert.False(string.IsNullOrWhiteSpace(op.Error));
        if (target == "refused") Assert.Contains("refused", op.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Takes a port the system reports as free and releases it again, so that a connection to it
    /// finds no listener.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
