/*
 * Signing in through the Google endpoint is tested here: what a session holds, which ID tokens are
 * refused and why, single use of nonces, and consent to the terms. The abstract class holds the
 * tests, and two small subclasses at the end run them on SQLite and on Postgres. The server and
 * its database are shared by the tests of a class, so accounts and nonces are mostly made unique
 * with GUIDs. A separate class compares a server with the development switch on against an
 * embedded one without it.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Skedra.Server.Api;
using Skedra.Server.Identity;
using Microsoft.Extensions.DependencyInjection;
using Skedra.Server.Tests.Support;

namespace Skedra.Server.Tests;

public abstract class AuthTests(ServerFixture fixture)
{
    /// <summary>
    /// Builds the sign-in request. The property names are the JSON field names, so renaming one
    /// changes what is sent.
    /// </summary>
    static object Body(string idToken, string nonce, bool accepted = true, string? displayName = "Sent Name") =>
        new { id_token = idToken, nonce, display_name = displayName, accepted_terms = accepted };

    [SkippableFact]
    public async Task Sign_in_gives_a_session_of_a_day_for_the_user_of_issuer_and_subject()
    {
        var server = await fixture.GetAsync();
        var account = "acct-" + Guid.NewGuid().ToString("N")[..8];
        var first = await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google", Body(server.MintIdToken(account, "n1-" + account, name: "Token Name"), "n1-" + account));
        first.AssertOk();
        var data = first.Data;
        Assert.Equal(86_400, data.GetProperty("expires_in").GetInt32());
        // Compared to the second with the fixture's own clock, not the machine's.
        Assert.Equal(server.Now + 86_400, data.GetProperty("expires_at").GetInt64());
        Assert.True(data.GetProperty("is_new_user").GetBoolean());
        Assert.Equal("Token Name", data.GetProperty("display_name").GetString()); // the token's name wins over the one sent
        Assert.Equal(43, data.GetProperty("token").GetString()!.Length); // 256 bits, base64url

        // Null display name tolerated; the same account is the same user, no longer new.
        var again = await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google", Body(server.MintIdToken(account, "n2-" + account), "n2-" + account, displayName: null));
        again.AssertOk();
        // The account name is what ties the two sign-ins together. Nonce and token differ, yet the
        // user id must match, and each sign-in must hand out a session token of its own.
        Assert.Equal(data.GetProperty("user_id").GetString(), again.Data.GetProperty("user_id").GetString());
        Assert.False(again.Data.GetProperty("is_new_user").GetBoolean());
        Assert.NotEqual(data.GetProperty("token").GetString(), again.Data.GetProperty("token").GetString());
    }

    [SkippableFact]
    public async Task Tokens_that_fail_a_check_are_refused_with_their_reason()
    {
        var server = await fixture.GetAsync();
        // A fresh key of the right curve that the server has never seen, so the signature is well
        // formed but does not verify.
        using var otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        long now = server.Now;
        string Forged(JsonObject claims) => Es256Jwt.Create(otherKey, claims);
        // Starts from claims the server accepts and applies one change, so a refusal can only come
        // from that change. The unchanged case is used too, to test a differing nonce in the
        // request.
        string WithClaims(Action<JsonObject> change)
        {
            // Signed with the right key through the provider, then re-signed after a change: only the change differs.
            var claims = new JsonObject { ["iss"] = "skedra-local-idp", ["aud"] = "skedra-desktop.local", ["sub"] = "s-" + Guid.NewGuid(), ["nonce"] = "n", ["iat"] = now, ["exp"] = now + 300 };
            // The change must come before signing; afterwards it would break the signature and
            // hide the check under test.
            change(claims);
            using var key = ECDsa.Create();
            // The key is read from the path in the running server's settings, so the token
            // verifies as one from its own identity provider.
            key.ImportFromPem(File.ReadAllText(Path.Combine(server.Services.GetRequiredService<Hosting.ServerSettings>().IdpPrivateKeyPath)));
            return Es256Jwt.Create(key, claims);
        }
        // Put together by hand with the expected issuer, audience and nonce and an expiry far
        // ahead, so that the claims give no reason for the refusal.
        var hs256 = "eyJhbGciOiJIUzI1NiJ9." + Es256Jwt.Base64Url("{\"iss\":\"skedra-local-idp\",\"aud\":\"skedra-desktop.local\",\"sub\":\"x\",\"nonce\":\"n\",\"exp\":9999999999}"u8.ToArray()) + ".c2ln";

        // The times lie a little way past the limit: expired 61 seconds ago, issued 120 seconds
        // ahead. A token that is otherwise good but has a wrong or missing nonce gets
        // NonceMismatch, not InvalidIdToken, so a client can tell the two apart.
        var cases = new (string Name, string Token, string Nonce, ApiError Error)[]
        {
            ("another key", Forged(new JsonObject { ["iss"] = "skedra-local-idp", ["aud"] = "skedra-desktop.local", ["sub"] = "x", ["nonce"] = "n", ["exp"] = now + 300 }), "n", Errors.InvalidIdToken),
            ("another algorithm", hs256, "n", Errors.InvalidIdToken),
            ("not a token", "abc.def", "n", Errors.InvalidIdToken),
            ("another issuer", WithClaims(c => c["iss"] = "someone-else"), "n", Errors.InvalidIdToken),
            ("another audience", WithClaims(c => c["aud"] = "other-client"), "n", Errors.InvalidIdToken),
            ("expired", WithClaims(c => c["exp"] = now - 61), "n", Errors.InvalidIdToken),
            ("issued in the future", WithClaims(c => c["iat"] = now + 120), "n", Errors.InvalidIdToken),
            ("no subject", WithClaims(c => c.Remove("sub")), "n", Errors.InvalidIdToken),
            ("nonce differs", WithClaims(_ => { }), "other", Errors.NonceMismatch),
            ("no nonce in token", WithClaims(c => c.Remove("nonce")), "n", Errors.NonceMismatch),
        };
        foreach (var c in cases)
        {
            var answer = await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google", Body(c.Token, c.Nonce));
            // Refusals arrive with HTTP 200 and the reason in the body's code, so both are
            // checked. The case name in the message tells which row failed.
            Assert.True(answer.Status == 200 && answer.Code == c.Error.Code, $"{c.Name}: {answer.Text}");
        }

        // An audience may also be a list, and it is enough that the expected one is in it, here in
        // second place. The request after it leaves out the token and must be refused as
        // malformed, not as a bad token.
        var audienceArray = await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google",
            Body(WithClaims(c => c["aud"] = new JsonArray("x", "skedra-desktop.local")), "n"));
        audienceArray.AssertOk();
        (await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google", new { nonce = "n" })).AssertError(200, Errors.InvalidRequest);
    }

    [SkippableFact]
    public async Task A_nonce_is_used_once()
    {
        var server = await fixture.GetAsync();
        var nonce = "once-" + Guid.NewGuid();
        // The same token is sent twice unchanged and is still valid the second time, so only the
        // server's memory of the nonce can cause the refusal.
        var token = server.MintIdToken("nonce-user-" + Guid.NewGuid(), nonce);
        (await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google", Body(token, nonce))).AssertOk();
        (await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google", Body(token, nonce))).AssertError(200, Errors.NonceReused);
    }

    [SkippableFact]
    public async Task Consent_is_asked_until_given_for_the_current_documents()
    {
        var server = await fixture.GetAsync();
        var account = "consent-" + Guid.NewGuid();
        // Each attempt takes a new nonce for the same account. A repeated one would be refused as
        // reused before consent could be observed.
        async Task<Answer> SignIn(bool accepted)
        {
            var nonce = Guid.NewGuid().ToString();
            return await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google", Body(server.MintIdToken(account, nonce), nonce, accepted));
        }
        (await SignIn(false)).AssertError(200, Errors.TermsNotAccepted); // a new player who has not ticked the box
        (await SignIn(true)).AssertOk();
        var later = await SignIn(false); // consent on record for this policy set
        later.AssertOk();
        Assert.False(later.Data.GetProperty("is_new_user").GetBoolean());
    }
}

/// <summary>
/// Keeps its data for the second server in a temporary directory of its own, while the first comes
/// from the SQLite fixture.
/// </summary>
public sealed class EditorTokenTests(SqliteServer fixture) : IClassFixture<SqliteServer>, IDisposable
{
    readonly string gameDir = Path.Combine(Path.GetTempPath(), "skedra-editor-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public async Task The_development_stubs_token_signs_in_only_with_the_development_switch_on()
    {
        var server = await fixture.GetAsync(); // development mode, stub token configured
        var body = new { id_token = ServerFixture.EditorToken, nonce = "n", display_name = "Editor Player", accepted_terms = true };
        var answer = await server.CallAsync(HttpMethod.Post, "/api/v1/auth/google", body);
        answer.AssertOk();
        // With the stub token the name from the request is used.
        Assert.Equal("Editor Player", answer.Data.GetProperty("display_name").GetString());

        // The stub token is configured here as well, but the development switch is not set. The
        // very same request must now fail, which shows that knowing the token is not enough.
        await using var players = await Skedra.Server.Hosting.EmbeddedGameServer.StartAsync(gameDir, new Skedra.Server.Hosting.EmbeddedServerOptions
        {
            Settings = new Dictionary<string, string?> { ["Development:EditorIdToken"] = ServerFixture.EditorToken },
        });
        using var http = new HttpClient { BaseAddress = players.BaseAddress };
        var refused = await new HttpPlayer(http, players.AppId, players.AppSecret, "x").CallAsync(HttpMethod.Post, "/api/v1/auth/google", body);
        refused.AssertError(200, Errors.InvalidIdToken);
    }

    public void Dispose()
    {
        // A missing directory also raises an IOException, so cleaning up works when the test ended
        // before the second server started.
        try { Directory.Delete(gameDir, true); } catch (IOException) { }
    }
}

/// <summary>
/// The inherited tests run once per database, and the class fixture keeps one server for all of
/// them.
/// </summary>
public sealed class AuthTestsOnSqlite(SqliteServer f) : AuthTests(f), IClassFixture<SqliteServer>;
public sealed class AuthTestsOnPostgres(PostgresServer f) : AuthTests(f), IClassFixture<PostgresServer>;
