/*
 * Drives the signed HTTP API with broken signatures, timestamps, sessions and bodies, and checks
 * status and error code. The tests stand once in an abstract class; the sealed classes at the end
 * run them on each backend. A class's tests share one server and one clock, and a clock moved by
 * one case stays moved for the next, so requests are signed with server.Now and not with the
 * machine's time.
 */
using Skedra.Server.Api;
using Skedra.Server.Tests.Support;

namespace Skedra.Server.Tests;

/// <summary>Every endpoint is signed; the seven that need a session answer 401 only for a bad or expired session.</summary>
public abstract class SignatureAndSessionTests(ServerFixture fixture)
{
    public static TheoryData<string, string> AllEndpoints => new()
    {
        { "POST", "/api/v1/auth/google" }, { "POST", "/api/v1/recharge/create" }, { "POST", "/api/v1/recharge/submit" },
        { "POST", "/api/v1/recharge/recover" }, { "GET", "/api/v1/recharge/query?order_no=R1" }, { "POST", "/api/v1/gamedata/save" },
        { "GET", "/api/v1/gamedata/load?key=k" }, { "POST", "/api/v1/redeem" }, { "GET", "/api/v1/legal/login-bundle" },
    };

    /// <summary>
    /// Derived from AllEndpoints, so a path added there is also tested for sessions unless it
    /// contains /auth/ or /legal/: nine rows leave seven.
    /// </summary>
    public static TheoryData<string, string> SessionEndpoints
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var row in AllEndpoints)
                if (!((string)row[1]).Contains("/auth/") && !((string)row[1]).Contains("/legal/")) data.Add((string)row[0], (string)row[1]);
            return data;
        }
    }

    [SkippableTheory, MemberData(nameof(AllEndpoints))]
    public async Task A_bad_signature_or_timestamp_is_403_on_every_endpoint(string method, string path)
    {
        var server = await fixture.GetAsync();
        var now = server.Now;
        // Each case breaks one thing, or sends no headers at all. The clock stands still unless
        // advanced, so 301 is exactly one second past the 300-second window. No bearer is sent, so
        // a 403 also shows that the signature is judged before the session.
        var cases = new (string Name, HttpRequestMessage Request, ApiError Error)[]
        {
            ("wrong secret", GameServer.Signed(new(method), path, "{}", null, now, secret: "not-the-secret"), Errors.BadSignature),
            ("unknown app", GameServer.Signed(new(method), path, "{}", null, now, appId: "other-app"), Errors.UnknownApp),
            ("stale timestamp", GameServer.Signed(new(method), path, "{}", null, now - 301), Errors.StaleTimestamp),
            ("future timestamp", GameServer.Signed(new(method), path, "{}", null, now + 301), Errors.StaleTimestamp),
            ("no headers", new HttpRequestMessage(new(method), path), Errors.UnknownApp),
        };
        foreach (var c in cases)
        {
            var answer = await server.SendAsync(c.Request);
            Assert.True(answer.Status == 403 && answer.Code == c.Error.Code, $"{c.Name}: HTTP {answer.Status} {answer.Text}");
        }

        // The edge of the window still passes the check.
        var edge = await server.SendAsync(GameServer.Signed(new(method), path, method == "POST" ? "{}" : null, null, now - 300));
        // Only "not 403" can be asked of all endpoints here, since those that need a session go on
        // to answer 401.
        Assert.NotEqual(403, edge.Status);
    }

    [SkippableTheory, MemberData(nameof(SessionEndpoints))]
    public async Task A_missing_unknown_or_expired_session_is_401(string method, string path)
    {
        var server = await fixture.GetAsync();
        var expiring = await server.SignInAsync();
        foreach (var (name, bearer) in new[] { ("no token", (string?)null), ("unknown token", "not-a-session") })
        {
            var answer = await server.CallAsync(new(method), path, method == "POST" ? "{}" : null, bearer);
            Assert.True(answer.Status == 401 && answer.Code == Errors.Unauthorized.Code, $"{name}: HTTP {answer.Status} {answer.Text}");
        }

        // Only the HTTP status is checked: a business error, such as one for the empty body, also
        // comes with 200.
        var live = await server.CallAsync(new(method), path, method == "POST" ? "{}" : null, expiring.Token);
        Assert.Equal(200, live.Status);
        // A session is already refused at an age of exactly 86,400 seconds, one day. CallAsync
        // signs with the moved clock, so the refusal is not a stale timestamp.
        server.Clock.Advance(TimeSpan.FromSeconds(86_400));
        try
        {
            var expired = await server.CallAsync(new(method), path, method == "POST" ? "{}" : null, expiring.Token);
            expired.AssertError(401, Errors.Unauthorized);
        }
        finally { server.Clock.Advance(TimeSpan.FromSeconds(1)); }
    }

    [SkippableFact]
    public async Task Json_with_or_without_a_charset_is_read_and_a_body_that_is_not_json_is_a_business_error()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        foreach (var contentType in new[] { "application/json", "application/json; charset=utf-8" })
        {
            var request = GameServer.Signed(HttpMethod.Post, "/api/v1/recharge/create",
                new StringContent("{\"product_id\":\"skedra.coins.pack1\"}", System.Text.Encoding.UTF8), player.Token, server.Now);
            // StringContent starts out as text/plain, so the type under test has to replace it.
            request.Content!.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
            (await server.SendAsync(request)).AssertOk();
        }
        (await player.PostAsync("/api/v1/recharge/create", "{not json")).AssertError(200, Errors.InvalidRequest);
    }
}

public sealed class SignatureAndSessionTestsOnSqlite(SqliteServer f) : SignatureAndSessionTests(f), IClassFixture<SqliteServer>;
public sealed class SignatureAndSessionTestsOnPostgres(PostgresServer f) : SignatureAndSessionTests(f), IClassFixture<PostgresServer>;
