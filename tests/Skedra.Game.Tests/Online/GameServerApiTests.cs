using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

[Collection(ProcessServices.Name)]
public class GameServerApiTests : IDisposable
{
    private readonly OnlineFixture fixture = new();
    private readonly FakeNetworkClient transport = new();
    private readonly JwtSession session = new();

    public void Dispose() => fixture.Dispose();

    private GameServerApi Api(GoogleSdkLocalConfig? config = null) => new(config ?? OnlineFixture.Config(), transport, session);

    private ServiceResult<T> Run<T>(Action<Action<ServiceResult<T>>> start)
    {
        ServiceResult<T>? result = null;
        var calls = 0;
        start(r => { result = r; calls++; });
        fixture.StepUntil(() => result != null);
        fixture.Host.Frames(3);
        Assert.Equal(1, calls);
        return result!;
    }

    private void SignIn(string token = "session-token-abcdef")
    {
        session.UpdateFromAuth(new AuthResponseData { Token = token, UserId = "u1", DisplayName = "Ann", ExpiresAt = fixture.Clock.UnixSeconds + 86400 });
        session.Save();
    }

    public static TheoryData<string, string, string> Urls => new()
    {
        { "http://127.0.0.1:5080", "bundle:", "http://127.0.0.1:5080/api/v1/legal/login-bundle" },
        { "http://127.0.0.1:5080///", "bundle:en-US", "http://127.0.0.1:5080/api/v1/legal/login-bundle?locale=en-US" },
        { "https://game.example/base/", "query:R 1/2+3", "https://game.example/base/api/v1/recharge/query?order_no=R%201%2F2%2B3" },
        { "https://game.example", "load:com.skedra.game.player_data", "https://game.example/api/v1/gamedata/load?key=com.skedra.game.player_data" },
        { "https://game.example", "load:clé~_-.", "https://game.example/api/v1/gamedata/load?key=cl%C3%A9~_-." },
        { "https://game.example/", "auth:", "https://game.example/api/v1/auth/google" },
        { "https://game.example", "create:", "https://game.example/api/v1/recharge/create" },
        { "https://game.example", "submit:", "https://game.example/api/v1/recharge/submit" },
        { "https://game.example", "recover:", "https://game.example/api/v1/recharge/recover" },
        { "https://game.example", "save:", "https://game.example/api/v1/gamedata/save" },
        { "https://game.example", "redeem:", "https://game.example/api/v1/redeem" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void EveryOperationGoesToItsPathWithTheInputEscaped(string baseUrl, string call, string expected)
    {
        var api = Api(OnlineFixture.Config(baseUrl));
        var host = fixture.TaskHost;
        var (op, input) = (call[..call.IndexOf(':')], call[(call.IndexOf(':') + 1)..]);
        transport.Answer(200, "{\"code\":0,\"message\":\"\",\"data\":null}");
        switch (op)
        {
            case "bundle": api.GetLoginLegalBundle(host, input, null); break;
            case "query": api.QueryRechargeOrder(host, input, null); break;
            case "load": api.LoadCloudData(host, input, null); break;
            case "auth": api.AuthenticateWithGoogle(host, new GoogleAuthRequest(), null); break;
            case "create": api.CreateRechargeOrder(host, new RechargeCreateRequest(), null); break;
            case "submit": api.SubmitRechargePurchase(host, new RechargeSubmitRequest(), null); break;
            case "recover": api.RecoverRechargeOrder(host, new RechargeRecoverRequest(), null); break;
            case "save": api.SaveCloudData(host, new CloudSaveRequest(), null); break;
            case "redeem": api.Redeem(host, new RedeemRequest(), null); break;
        }
        fixture.StepUntil(() => transport.Sent.Count == 1);
        Assert.Equal(expected, transport.Sent[0].Url);
        Assert.Equal(op is "bundle" or "query" or "load" ? "GET" : "POST", transport.Sent[0].Method);
    }

    [Fact]
    public void HeadersComeInOrderSignedOverAppIdTimeStampAndSecret()
    {
        SignIn("session-token-abcdef");
        var api = Api();
        transport.Answer(200, "{\"code\":0}").Answer(200, "{\"code\":0}").Answer(200, "{\"code\":0}");

        Run<RechargeCreateResponseData>(cb => api.CreateRechargeOrder(fixture.TaskHost, new RechargeCreateRequest { ProductId = "coins_1" }, cb));
        Run<CloudSaveLoadData>(cb => api.LoadCloudData(fixture.TaskHost, "k", cb));
        Run<AuthResponseData>(cb => api.AuthenticateWithGoogle(fixture.TaskHost, new GoogleAuthRequest(), cb));

        // md5("com.example.game" + "1700000000" + "s3cret")
        const string sign = "b5df426284fee8f2ad1805677d372d34";
        Assert.Equal(
            [("X-App-Id", "com.example.game"), ("X-Timestamp", "1700000000"), ("X-Sign", sign), ("Content-Type", "application/json"), ("Authorization", "Bearer session-token-abcdef")],
            transport.Sent[0].Headers.Select(h => (h.Key, h.Value)));
        Assert.Equal(["X-App-Id", "X-Timestamp", "X-Sign", "Authorization"], transport.Sent[1].Headers.Select(h => h.Key));
        Assert.Equal("", transport.Sent[1].Body);
        // Sign-in never carries the session token, even when there is one.
        Assert.Equal(["X-App-Id", "X-Timestamp", "X-Sign", "Content-Type"], transport.Sent[2].Headers.Select(h => h.Key));
        Assert.All(transport.Sent, r => Assert.Equal(12, r.TimeoutSeconds));
    }

    [Fact]
    public void AnEmptyTokenSendsNoAuthorizationHeader()
    {
        transport.Answer(200, "{\"code\":0}");
        Run<RedeemResponseData>(cb => Api().Redeem(fixture.TaskHost, new RedeemRequest { Code = "GIFT" }, cb));
        Assert.DoesNotContain(transport.Sent[0].Headers, h => h.Key == "Authorization");
    }

    public static TheoryData<object, string> Bodies => new()
    {
        { new GoogleAuthRequest { IdToken = "t", Nonce = "n", DisplayName = null, AcceptedTerms = true }, "{\"id_token\":\"t\",\"nonce\":\"n\",\"display_name\":null,\"accepted_terms\":true}" },
        { new RechargeCreateRequest(), "{\"product_id\":null}" },
        { new RechargeSubmitRequest { OrderNo = "R1", ProductId = "p", PurchaseToken = "pt", OrderId = null }, "{\"order_no\":\"R1\",\"product_id\":\"p\",\"purchase_token\":\"pt\",\"order_id\":null}" },
        { new RechargeRecoverRequest { ProductId = "p", PurchaseToken = "pt", OrderId = "GPA.1", ClientTraceId = "c" }, "{\"product_id\":\"p\",\"purchase_token\":\"pt\",\"order_id\":\"GPA.1\",\"client_trace_id\":\"c\"}" },
        { new CloudSaveRequest { Key = "k", Value = "{\"coins\":5,\"name\":\"Zoë <3\"}" }, "{\"key\":\"k\",\"value\":\"{\\\"coins\\\":5,\\\"name\\\":\\\"Zoë <3\\\"}\"}" },
        { new RedeemRequest { Code = "GIFT+1" }, "{\"code\":\"GIFT+1\"}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void RequestBodiesKeepKeyOrderAndWriteNulls(object record, string expected)
    {
        var api = Api();
        transport.Answer(200, "{\"code\":0}");
        switch (record)
        {
            case GoogleAuthRequest r: api.AuthenticateWithGoogle(fixture.TaskHost, r, null); break;
            case RechargeCreateRequest r: api.CreateRechargeOrder(fixture.TaskHost, r, null); break;
            case RechargeSubmitRequest r: api.SubmitRechargePurchase(fixture.TaskHost, r, null); break;
            case RechargeRecoverRequest r: api.RecoverRechargeOrder(fixture.TaskHost, r, null); break;
            case CloudSaveRequest r: api.SaveCloudData(fixture.TaskHost, r, null); break;
            case RedeemRequest r: api.Redeem(fixture.TaskHost, r, null); break;
        }
        fixture.StepUntil(() => transport.Sent.Count == 1);
        Assert.Equal(expected, transport.Sent[0].Body);
    }

    public static TheoryData<NetworkResponse?, bool, string, long> Answers => new()
    {
        { new() { Success = true, StatusCode = 200, Body = "{\"code\":0,\"message\":\"\",\"data\":{\"order_no\":\"R42\"}}" }, true, "", 200 },
        { new() { Success = true, StatusCode = 200, Body = "{\"code\":0,\"message\":\"\",\"data\":null}" }, true, "", 200 },
        { new() { Success = true, StatusCode = 200, Body = "{\"code\":7,\"message\":\"\"}" }, false, "Server returned a business error.", 200 },
        { new() { Success = true, StatusCode = 200, Body = "{\"code\":1003,\"message\":\"product disabled\"}" }, false, "product disabled", 200 },
        { new() { Success = true, StatusCode = 200, Body = "" }, false, "Response payload is empty.", 200 },
        { new() { Success = true, StatusCode = 200, Body = "null" }, false, "Response payload is empty.", 200 },
        { new() { Success = false, StatusCode = 503, Body = "{\"code\":0}", ErrorMessage = "HTTP/1.1 503 Service Unavailable" }, false, "HTTP/1.1 503 Service Unavailable", 503 },
        { new() { Success = false, StatusCode = 0, ErrorMessage = "" }, false, "Network request failed.", 0 },
        { new() { Success = false, StatusCode = 0, ErrorMessage = "Request timeout" }, false, "Request timeout", 0 },
        { null, false, "Network layer returned no response.", 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnswersMapToOneResult(NetworkResponse? answer, bool success, string error, long status)
    {
        transport.Answer(answer);
        var result = Run<RechargeCreateResponseData>(cb => Api().CreateRechargeOrder(fixture.TaskHost, new RechargeCreateRequest(), cb));
        Assert.Equal((success, error, status), (result.Success, result.ErrorMessage, result.StatusCode));
        Assert.Equal(answer?.Body ?? "", result.RawBody);
        if (answer?.Body.Contains("R42") == true) Assert.Equal("R42", result.Data!.OrderNo);
        else Assert.Null(result.Data);
    }

    [Fact]
    public void AnswerThatIsNotJsonFailsWithTheParserText()
    {
        transport.Answer(200, "<html>oops</html>");
        var result = Run<AuthResponseData>(cb => Api().AuthenticateWithGoogle(fixture.TaskHost, new GoogleAuthRequest(), cb));
        Assert.StartsWith("Response parse failed: ", result.ErrorMessage);
        Assert.True(result.ErrorMessage.Length > "Response parse failed: ".Length);
        Assert.Equal("<html>oops</html>", result.RawBody);
    }

    [Fact]
    public void MissingConfigurationFailsAtOnceSendingAndLoggingNothing()
    {
        var config = OnlineFixture.Config();
        config.appSecret = "";
        ServiceResult<RedeemResponseData>? result = null;
        Api(config).Redeem(fixture.TaskHost, new RedeemRequest { Code = "X" }, r => result = r);

        Assert.NotNull(result);
        Assert.Equal(("Game server config is missing.", 0L, ""), (result!.ErrorMessage, result.StatusCode, result.RawBody));
        fixture.Host.Frames(3);
        Assert.Empty(transport.Sent);
        Assert.DoesNotContain(fixture.LogLines, l => l.Message.StartsWith("GameServerApi", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(401, "", true)]
    [InlineData(200, "{\"code\":401,\"message\":\"expired\"}", false)]
    public void Http401ClearsTheStoredSessionBeforeTheCallbackRuns(int status, string body, bool transportFailure)
    {
        SignIn();
        var answer = new NetworkResponse { Success = !transportFailure, StatusCode = status, Body = body, ErrorMessage = transportFailure ? "HTTP/1.1 401 Unauthorized" : "" };
        // A business error under HTTP 200 with code 401 is not an HTTP 401: the session stays.
        transport.Answer(answer);
        string? storedAtCallback = null;
        Run<RechargeCreateResponseData>(cb => Api().CreateRechargeOrder(fixture.TaskHost, new RechargeCreateRequest(), r =>
        {
            storedAtCallback = JwtSession.Load().Token;
            cb(r);
        }));

        if (transportFailure)
        {
            Assert.Equal("", storedAtCallback);
            Assert.Equal(("", "", "", 0L), (session.Token, session.UserId, session.DisplayName, session.ExpiresAt));
            Assert.Equal(["", "", "", "0"], new[] { "auth_token", "auth_user_id", "auth_display_name", "auth_expires_at" }.Select(k => Preferences.GetString(k, "missing")));
        }
        else
        {
            Assert.Equal("session-token-abcdef", storedAtCallback);
        }
    }

    [Fact]
    public void BusinessErrorUnderHttp401AlsoClearsTheSession()
    {
        SignIn();
        // The transport reports 2xx only; a 401 with an envelope is still a 401 when a transport passes it as completed.
        transport.Answer(new NetworkResponse { Success = true, StatusCode = 401, Body = "{\"code\":40101,\"message\":\"token expired\"}" });
        var result = Run<RedeemResponseData>(cb => Api().Redeem(fixture.TaskHost, new RedeemRequest(), cb));
        Assert.Equal("token expired", result.ErrorMessage);
        Assert.Equal("", JwtSession.Load().Token);
    }

    [Theory]
    [InlineData("http://game.example", false)]
    [InlineData("http://192.168.1.20:8080", false)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://game.example", true)]
    public void TokensNeverTravelOverPlainHttpOffLoopback(string baseUrl, bool sent)
    {
        SignIn();
        transport.Answer(200, "{\"code\":0}");
        var result = Run<RechargeCreateResponseData>(cb => Api(OnlineFixture.Config(baseUrl)).CreateRechargeOrder(fixture.TaskHost, new RechargeCreateRequest(), cb));
        Assert.Equal(sent, transport.Sent.Count == 1);
        Assert.Equal(sent, result.Success);
        if (!sent) Assert.Equal(GameServerApi.InsecureAddressError, result.ErrorMessage);
    }

    [Fact]
    public void DestroyedTaskHostNeverCallsBack()
    {
        var calls = 0;
        transport.Answer(200, "{\"code\":0}").Frames = 3;
        Api().Redeem(fixture.TaskHost, new RedeemRequest(), _ => calls++);
        // Destruction takes effect at the end of the frame, before the transport has answered.
        SceneObject.Destroy(fixture.TaskHost.SceneObject);
        transport.BeforeAnswer = () => Assert.Fail("the routine kept running on a destroyed host");
        fixture.Host.Frames(5);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ResponseRecordsReadByKeyWithDefaultsForMissingOnes()
    {
        transport.Answer(200, "{\"code\":0,\"data\":{\"verified\":true,\"status\":\"paid\",\"reward\":{\"coins\":\"50\"},\"acknowledgement_state\":1,\"extra\":[1,2]}}");
        var result = Run<RechargeQueryResponseData>(cb => Api().QueryRechargeOrder(fixture.TaskHost, "R1", cb));
        var d = result.Data!;
        Assert.Equal((true, "paid", 1, 0, false, (string?)null), (d.Verified, d.Status, d.AcknowledgementState, d.ConsumptionState, d.CanRetry, d.GrantStatus));
        Assert.Equal("50", d.Reward!.Value.GetProperty("coins").GetString());
    }

    [Fact]
    public void LogLinesMaskSecretsAndNameTheRequest()
    {
        SignIn("session-token-abcdef-0123456789");
        var idToken = "eyJhbGciOiJSUzI1NiJ9.payload-of-the-id-token.signature";
        transport.Answer(200, "{\"code\":0,\"data\":{\"token\":\"server-session-token-xyz\",\"user_id\":\"u1\",\"expires_in\":86400}}");
        Run<AuthResponseData>(cb => Api().AuthenticateWithGoogle(fixture.TaskHost,
            new GoogleAuthRequest { IdToken = idToken, Nonce = "nonce-0123456789abcdef", DisplayName = "Ann" }, cb));

        var lines = fixture.LogLines.Select(l => l.Message).Where(m => m.StartsWith("GameServerApi[", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        var id = lines[0][14..22];
        Assert.Matches("^[0-9a-f]{8}$", id);
        Assert.Equal(
            $"GameServerApi[{id}]: request method=POST url=http://127.0.0.1:5080/api/v1/auth/google requiresAuth=False timeout=12 " +
            "headers={X-App-Id=com.example.game, X-Timestamp=1700000000, X-Sign=b5df42...(32), Content-Type=application/json} " +
            "body={\"id_token\":\"...(" + idToken.Length + ")\",\"nonce\":\"nonce-01...(22)\",\"display_name\":\"Ann\",\"accepted_terms\":false}",
            lines[0]);
        Assert.Equal(
            $"GameServerApi[{id}]: response method=POST url=http://127.0.0.1:5080/api/v1/auth/google transportSuccess=True statusCode=200 " +
            "networkError=<empty> businessSuccess=True businessError=<empty> " +
            "rawBody={\"code\":0,\"data\":{\"token\":\"server-s...(24)\",\"user_id\":\"u1\",\"expires_in\":86400}}",
            lines[1]);
        Assert.DoesNotContain(fixture.LogLines, l => l.Message.Contains("eyJhbGci", StringComparison.Ordinal) || l.Message.Contains("s3cret", StringComparison.Ordinal));
    }
}
