/*
 * Calls the online client's endpoints one after another against an embedded server, using the real
 * HTTP transport and the desktop sign-in. The constructor makes the engine host, storage and log;
 * InitializeAsync then starts the server and builds the configuration and credential bridge from
 * its addresses. Await turns a callback into a return value by running frames until the answer
 * comes, and all calls in the test go through it. The single test is one long sequence in which
 * later steps use the session, order number and tokens won by earlier ones.
 */
using Skedra.Desktop.Platform;
using Skedra.Engine;
using Skedra.Game.Online;
using GiftCodeCommand = Skedra.Server.GiftCodes.GiftCodeCommand;
using Skedra.Server.Hosting;

namespace Skedra.Desktop.Tests.Online;

/// <summary>
/// The online client against the real reference server on loopback: the desktop sign-in with a scripted
/// picker and the local identity provider, then every endpoint once through the real HTTP transport.
/// </summary>
[Collection(ProcessServices.Name)]
public sealed class OnlineClientEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Used by the server for its data and by the client for storage and remembered accounts, and
    /// deleted as a whole at the end.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "skedra-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly Queue<AccountChoice> choices = new();
    private EmbeddedGameServer server = null!;
    private readonly EngineHost host;
    private readonly LogCapture log;
    /// <summary>
    /// The API calls need a component to run their routines on; this one lives as long as the host.
    /// </summary>
    private readonly Component tasks;
    private GoogleSdkLocalConfig config = null!;

    /// <summary>
    /// Empty on purpose: it adds nothing to Component and serves just as an owner for routines.
    /// </summary>
    private sealed class Tasks : Component
    {
    }

    private sealed class ScriptedPicker(Queue<AccountChoice> choices) : IInteractiveSignIn
    {
        public void Choose(IReadOnlyList<SignInAccount> knownAccounts, Action<AccountChoice> answer) => answer(choices.Dequeue());
    }

    // The host, the data directory and the log capture belong to the test's own flow, so they are made
    // here; an async set-up's changes to the flow do not reach the test.
    public OnlineClientEndToEndTests()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        Storage.Init(directory);
        Network.Reset();
        GoogleIdSignInBridge.UnloadStatic();
        tasks = new SceneObject("Online Tasks").AddComponent<Tasks>();
        log = Log.Capture();
    }

    public async Task InitializeAsync()
    {
        // The server comes first because its address, app id, secret and client id are known once
        // it has started, and the configuration below is filled from them.
        server = await EmbeddedGameServer.StartAsync(directory);
        config = new GoogleSdkLocalConfig
        {
            gameServerBaseUrl = server.BaseAddress.ToString(),
            appId = server.AppId,
            appSecret = server.AppSecret,
            googleWebClientId = server.WebClientId,
        };
        var identity = new LocalIdentityClient(() => server.IdentityTokenUrl.ToString());
        CredentialBridgeRegistry.Register(config.googleCredentialBridgeClassName,
            new DesktopCredentialBridge(new RememberedAccounts(Path.Combine(directory, RememberedAccounts.FileName)), identity, new ScriptedPicker(choices)));
    }

    /// <summary>
    /// Client side first, server next, directory last. The statics are cleared as well, so a later
    /// test in the same process does not find this test's credential bridge or storage.
    /// </summary>
    public async Task DisposeAsync()
    {
        log.Dispose();
        host.Shutdown();
        CredentialBridgeRegistry.UnloadStatic();
        GoogleIdSignInBridge.UnloadStatic();
        Storage.Reset();
        Network.Reset();
        await server.DisposeAsync();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Starts the call and steps frames until an answer arrives, for at most 30 seconds. A null
    /// answer cannot be told from none and ends in the timeout.
    /// </summary>
    private T Await<T>(Action<Action<T>> start) where T : class
    {
        T? result = null;
        var calls = 0;
        start(r => { result = r; calls++; });
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (result == null)
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer in time");
            Thread.Sleep(5);
            host.Frame(0.005f);
        }
        // Three more frames give a second callback the chance to show up; the count must still be
        // 1, so a call that answers twice fails here.
        host.Frames(3);
        Assert.Equal(1, calls);
        return result;
    }

    /// <summary>
    /// The nonce has to travel with the ID token it was issued for, so both are taken from the same
    /// sign-in result.
    /// </summary>
    private ServiceResult<AuthResponseData> Authenticate(GameServerApi api, PlatformSignInResult signIn, bool acceptedTerms) =>
        Await<ServiceResult<AuthResponseData>>(cb => api.AuthenticateWithGoogle(tasks,
            new GoogleAuthRequest { IdToken = signIn.IdToken, Nonce = signIn.Nonce, DisplayName = signIn.DisplayName, AcceptedTerms = acceptedTerms }, cb));

    [Fact]
    public void SignInSilentlyAndInteractivelyThenCallEveryEndpoint()
    {
        var provider = new GoogleLoginProvider(config);
        var session = JwtSession.Load();
        // The API and the test share this session object, so the token put into it after
        // authentication is the one the later calls send.
        var api = new GameServerApi(config, new HttpNetworkClient(), session);

        var bundle = Await<ServiceResult<LoginLegalBundleResponseData>>(cb => api.GetLoginLegalBundle(tasks, "en-US", cb));
        Assert.True(bundle.Success, bundle.ErrorMessage);
        Assert.NotEmpty(bundle.Data!.Documents!);
        Assert.False(string.IsNullOrEmpty(bundle.Data.PolicySetId));

        // Nobody remembered yet: the silent sign-in has nothing to offer.
        Assert.True(Await<PlatformSignInResult>(cb => provider.TrySilentSignIn(null, cb)).NoCredentialAvailable);

        // Ann is picked once. The sign-in also makes the bridge remember her, which is what lets
        // the silent attempt further down succeed where the first one found nothing.
        choices.Enqueue(AccountChoice.Pick(new SignInAccount("ann", "Ann")));
        var interactive = Await<PlatformSignInResult>(cb => provider.SignInInteractively(null, cb));
        Assert.True(interactive.Success, interactive.ErrorMessage);

        // The account is valid and consent alone is missing, so the error must name the terms and
        // nothing else.
        var refused = Authenticate(api, interactive, acceptedTerms: false);
        Assert.Equal((false, "terms_not_accepted"), (refused.Success, refused.ErrorMessage));
        // Each ID token's nonce is good once: a new sign-in for the consented attempt, silently this time.
        var silent = Await<PlatformSignInResult>(cb => provider.TrySilentSignIn(null, cb));
        Assert.True(silent.Success, silent.ErrorMessage);
        var auth = Authenticate(api, silent, acceptedTerms: true);
        Assert.True(auth.Success, auth.ErrorMessage);
        // Must come before the recharge, save and redeem calls, which need the token. The name
        // shown, Ann, comes back from the server's answer.
        session.UpdateFromAuth(auth.Data);
        session.Save();
        Assert.True(session.HasValidToken);
        Assert.Equal("Ann", session.DisplayName);

        var created = Await<ServiceResult<RechargeCreateResponseData>>(cb => api.CreateRechargeOrder(tasks, new RechargeCreateRequest { ProductId = "skedra.coins.pack1" }, cb));
        Assert.True(created.Success, created.ErrorMessage);
        var orderNo = created.Data!.OrderNo!;
        var query = Await<ServiceResult<RechargeQueryResponseData>>(cb => api.QueryRechargeOrder(tasks, orderNo, cb));
        Assert.True(query.Success, query.ErrorMessage);
        Assert.NotEqual("paid", query.Data!.Status);
        // A purchase token the store never issued: answered as a business error, never as paid.
        var submit = Await<ServiceResult<RechargeSubmitResponseData>>(cb => api.SubmitRechargePurchase(tasks,
            new RechargeSubmitRequest { OrderNo = orderNo, ProductId = "skedra.coins.pack1", PurchaseToken = "not-a-store-token" }, cb));
        // Passes for a refusal and for an accepted answer with another status; just the
        // combination of success and paid is ruled out. The 200 below shows that the refusal is
        // not an HTTP error.
        Assert.False(submit.Success && submit.Data?.Status == "paid");
        Assert.Equal(200, submit.StatusCode);
        var recover = Await<ServiceResult<RechargeRecoverResponseData>>(cb => api.RecoverRechargeOrder(tasks,
            new RechargeRecoverRequest { ProductId = "skedra.coins.pack1", PurchaseToken = "not-a-store-token", ClientTraceId = "trace-1" }, cb));
        Assert.False(recover.Success && recover.Data?.Status == "paid");
        Assert.Equal(200, recover.StatusCode);

        var key = config.GetCloudSaveKey();
        // The value is itself JSON with quotes and a letter outside ASCII, so an error in escaping
        // or encoding on the way there or back would change the text compared below.
        var saved = Await<ServiceResult<System.Text.Json.JsonElement?>>(cb => api.SaveCloudData(tasks, new CloudSaveRequest { Key = key, Value = "{\"cur_level\":7,\"name\":\"Zoë\"}" }, cb));
        Assert.True(saved.Success, saved.ErrorMessage);
        var loaded = Await<ServiceResult<CloudSaveLoadData>>(cb => api.LoadCloudData(tasks, key, cb));
        Assert.Equal("{\"cur_level\":7,\"name\":\"Zoë\"}", loaded.Data!.Value);

        Assert.Equal(0, GiftCodeCommand.RunAsync(["create", "--coins", "30", "--uses", "1", "--expires", "2099-01-01", "--code", "WELCOME30", "--Server:DataDirectory=" + server.DataDirectory], TextWriter.Null).GetAwaiter().GetResult());
        var redeemed = Await<ServiceResult<RedeemResponseData>>(cb => api.Redeem(tasks, new RedeemRequest { Code = "WELCOME30" }, cb));
        Assert.True(redeemed.Success, redeemed.ErrorMessage);
        Assert.Equal(30, redeemed.Data!.Reward!.Value.GetProperty("coins").GetInt32());

        // A session the server no longer knows: HTTP 401 clears the stored one.
        Preferences.SetString(JwtSession.TokenKey, "x");
        // Loads a second session from the preferences just overwritten, so this client sends the
        // bad token while the first session object keeps its good one.
        var stale = new GameServerApi(config, new HttpNetworkClient(), JwtSession.Load());
        // The code was used up above, yet the answer must be 401: the session is checked before
        // the code is looked at.
        var rejected = Await<ServiceResult<RedeemResponseData>>(cb => stale.Redeem(tasks, new RedeemRequest { Code = "WELCOME30" }, cb));
        Assert.Equal(401, rejected.StatusCode);
        Assert.Equal("", Preferences.GetString(JwtSession.TokenKey));

        // The whole run's log holds no secret: not the app secret, no ID token, no session token, no gift code.
        var lines = log.Lines.Select(l => l.Message).ToArray();
        // Proves that the capture did record the client's lines; with an empty log the checks
        // below would pass without showing anything.
        Assert.Contains(lines, l => l.StartsWith("GameServerApi[", StringComparison.Ordinal));
        // The first 20 characters of each ID token are enough to search for, so a line that logs a
        // shortened token is caught too.
        foreach (var secret in new[] { server.AppSecret, interactive.IdToken[..20], silent.IdToken[..20], auth.Data!.Token!, "WELCOME30" })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }
}
