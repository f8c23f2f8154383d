/*
 * Buys coin packs through the game's purchase flow against an embedded server with a local store,
 * and checks that a payment turns into coins exactly once. StartRun builds engine, save, coins,
 * billing and online flow on one data directory, and EndRun tears them down, so calling both in
 * turn acts as a restart. Transport sits between game and server: it records request paths and
 * lets a test answer in the server's place. The server, the recorded paths and the scripted dialog
 * outlive a run, so counts add up over the whole test, while coins and cached orders must come
 * back from disk.
 */
using System.Collections;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Skedra.Desktop.Platform;
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Store;
using Skedra.Server.Hosting;

namespace Skedra.Desktop.Tests.Online;

/// <summary>
/// Coin packs bought end to end: the real reference server and its local store on loopback, the desktop
/// billing client with a scripted purchase dialog, the game's own save and coins. Each "run" is a fresh
/// engine and game on the same data directory, as a restart of the game would be; coins are counted after
/// every run.
/// </summary>
[Collection(ProcessServices.Name)]
public sealed class PurchaseEndToEndTests : IAsyncLifetime
{
    private const int Pack2Coins = 530;
    /// <summary>
    /// Comes on top of a player's first purchase alone: one pack 2 gives 530 + 100 = 630, and two
    /// give 2 * 530 + 100 = 1160.
    /// </summary>
    private const int FirstPurchaseBonus = 100;

    private readonly string directory = Path.Combine(Path.GetTempPath(), "skedra-buy-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Never cleared between runs, so Count gives totals for the test and not for the current run.
    /// Access is locked in both Transport and Count.
    /// </summary>
    private readonly List<string> paths = new();
    private readonly SignInAccount account = new("buyer", "Buyer");
    private EmbeddedGameServer server = null!;
    private EngineHost? host;
    private LocalStoreBillingClient? port;
    private LogCapture? log;

    /// <summary>Answers instead of the server for the requests it matches (null: the real server answers).</summary>
    private Func<NetworkRequest, NetworkResponse?> intercept = _ => null;

    private ScriptedPurchaseDialog Dialog { get; set; } = new();

    private sealed class ScriptedPicker(SignInAccount account) : IInteractiveSignIn
    {
        public void Choose(IReadOnlyList<SignInAccount> knownAccounts, Action<AccountChoice> answer) => answer(AccountChoice.Pick(account));
    }

    /// <summary>A cloud save of nothing: only whether an upload goes out is looked at.</summary>
    private sealed class EmptyCloudSave : ICloudSaveAdapter
    {
        public GameCloudSaveData BuildSnapshot() => new();
        /// <summary>
        /// Prefers the local side and falls back to the remote one, null if both are; the content
        /// plays no part in these tests.
        /// </summary>
        public GameCloudSaveData? Merge(GameCloudSaveData? localData, GameCloudSaveData? remoteData) => localData ?? remoteData;
        public void ApplySnapshot(GameCloudSaveData? snapshot) { }
        public string Serialize(GameCloudSaveData snapshot) => System.Text.Json.JsonSerializer.Serialize(snapshot);
        public GameCloudSaveData? Deserialize(string? json) => string.IsNullOrEmpty(json) ? null : System.Text.Json.JsonSerializer.Deserialize<GameCloudSaveData>(json);
    }

    private sealed class Transport(PurchaseEndToEndTests test) : INetworkClient
    {
        private readonly HttpNetworkClient inner = new();

        public IEnumerator Send(NetworkRequest request, Action<NetworkResponse?> callback)
        {
            // Recorded before the intercept is asked, so requests answered by the test are counted
            // as well. The failing-submit test depends on this for its count of four.
            lock (test.paths) test.paths.Add(new Uri(request.Url).AbsolutePath);
            if (test.intercept(request) is { } answer)
            {
                callback(answer);
                // The callback has already run, so the caller gets an empty routine with nothing
                // left to wait for.
                return Array.Empty<object>().GetEnumerator();
            }
            return inner.Send(request, callback);
        }
    }

    public async Task InitializeAsync()
    {
        Log.ConsoleEnabled = false;
        server = await EmbeddedGameServer.StartAsync(directory, new EmbeddedServerOptions { DevelopmentMode = true });
    }

    /// <summary>
    /// EndRun does nothing if the test has already ended its run, so it can be called here in
    /// either case. The server is closed before its directory is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        EndRun();
        GoogleSdkLocalConfig.UnloadStatic();
        CredentialBridgeRegistry.UnloadStatic();
        GoogleIdSignInBridge.UnloadStatic();
        Storage.Reset();
        await server.DisposeAsync();
        Directory.Delete(directory, recursive: true);
    }

    private int Coins => CurrencyController.Get(CurrencyType.Coins);

    /// <summary>
    /// Loaded anew at each use, so the assertions look at the stored orders and not at an object
    /// the flow may be changing.
    /// </summary>
    private CachedOrderStore Cache => CachedOrderStore.Load();

    private IReadOnlyList<string> LogMessages => log!.Lines.Select(l => l.Message).ToList();

    private int Count(string path)
    {
        lock (paths) return paths.Count(p => p == path);
    }

    /// <summary>Starts the game on the data directory and waits for the online start-up (sign-in, billing, recovery).</summary>
    private GoogleSdkBootstrapFlow StartRun()
    {
        // Ends a run still open, so two hosts never exist side by side. Storage must then be set
        // up before the save is loaded from it, and the save before the coins.
        EndRun();
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        GameContext.Start();
        Storage.Init(directory);
        Network.Reset();
        log = Log.Capture();
        SaveController.Init(0f);
        CurrencyController.Init(new CurrencyDatabase { currencies = [new Currency { currencyType = CurrencyType.Coins, defaultAmount = 0 }] });
        GoogleIdSignInBridge.UnloadStatic();
        GoogleSdkLocalConfig.RuntimeOverride = c =>
        {
            c.gameServerBaseUrl = server.BaseAddress.ToString();
            c.appId = server.AppId;
            c.appSecret = server.AppSecret;
            c.googleWebClientId = server.WebClientId;
        };
        var accounts = new RememberedAccounts(Path.Combine(directory, RememberedAccounts.FileName));
        CredentialBridgeRegistry.Register(GoogleSdkLocalConfig.DefaultCredentialBridgeClassName, new DesktopCredentialBridge(
            accounts, new LocalIdentityClient(() => server.IdentityTokenUrl.ToString()), new ScriptedPicker(account)));
        // The store client gets its identity through a callback, so a fresh token can be fetched
        // when needed. The dialog is shared by all runs and keeps its list of questions.
        port = new LocalStoreBillingClient(() => server.StoreBaseAddress.ToString(), IdToken, Dialog);
        // The factory below captures this local and not the field, which the next StartRun
        // overwrites; the bridge thus stays with the client of its own run.
        var runPort = port;
        GoogleSdkBootstrapFlow.NetworkClientFactory = _ => new Transport(this);
        GoogleSdkBootstrapFlow.BillingFactory = () => new GooglePlayBillingBridge(() => runPort);
        GoogleSdkBootstrapFlow.RewardAdapterFactory = () => new SkedraRewardAdapter();
        GoogleSdkBootstrapFlow.RechargeGameFactory = () => new SkedraRechargeAdapter();
        GoogleSdkBootstrapFlow.CloudSaveAdapterFactory = () => new EmptyCloudSave();
        GoogleSdkBootstrapFlow.LoadScene = _ => { };
        SystemMessage.Create().Init();

        var flow = GoogleSdkBootstrapFlow.EnsureInstance();
        var done = false;
        LoadingView.OpenView();
        flow.BeginBootstrap(() => done = true);
        // Either outcome is fine: a directory with a stored session finishes without help, while a
        // new one stops at the login screen and is signed in below.
        StepUntil(() => done || LoginGateway.Existing is { IsVisible: true });
        if (!done)
        {
            // The first run of this data directory: agree and sign in on the login screen.
            LoginGateway.Existing!.TapAgreement();
            LoginGateway.Existing!.TapSignIn();
            StepUntil(() => done);
        }
        return flow;
    }

    /// <summary>Ends the run as a kill would: no further frame, nothing flushed beyond what is on disk already.</summary>
    private void EndRun()
    {
        // Makes a second call harmless, which StartRun and DisposeAsync rely on.
        if (host == null) return;
        // Writes already under way may finish, for up to ten seconds, because the next run reads
        // the same files. After shutdown the statics are unloaded, so that run must load its state
        // from disk instead of finding it in memory.
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        host.Shutdown();
        host = null;
        log?.Dispose();
        port?.Dispose();
        SaveController.UnloadStatic();
        GoogleSdkBootstrapFlow.UnloadStatic();
        GoogleSdkRuntime.UnloadStatic();
        LoadingView.UnloadStatic();
        SystemMessage.UnloadStatic();
    }

    /// <summary>
    /// Each call asks for a new token with its own random nonce, always for the same buyer.
    /// </summary>
    private Task<string?> IdToken() => LocalIdentityClient.FetchAsync(server.IdentityTokenUrl.ToString(), account, Guid.NewGuid().ToString("N"));

    private void StepUntil(Func<bool> condition, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not hold in time");
            Thread.Sleep(5);
            host!.Frame(0.005f);
        }
    }

    /// <summary>
    /// Waits for the flow to start before waiting for it to end. With the second wait alone the
    /// method could return at once, as the flow may not be running yet in the first frame.
    /// </summary>
    private void Buy(GoogleSdkBootstrapFlow flow, int slot)
    {
        flow.StartPurchase(RechargeProductCatalog.Instance.GetProduct(RechargeType.DiamondPack, slot));
        StepUntil(() => flow.IsPurchaseFlowRunning);
        StepUntil(() => !flow.IsPurchaseFlowRunning);
    }

    /// <summary>
    /// Buys pack 2 twice: 630 coins after the first purchase and 1160 after the second, since the
    /// bonus does not repeat. After the restart the submit count must still be 2, so the coins came
    /// from the save and not from another grant.
    /// </summary>
    [Fact]
    public void A_paid_pack_adds_its_coins_once_and_is_on_disk_at_once()
    {
        var flow = StartRun();
        Assert.Equal(0, Coins);
        Dialog.Then(PurchaseDialogAnswer.Approve).Then(PurchaseDialogAnswer.Approve);
        // The start-up sync has to be over before uploads are counted; otherwise its own upload
        // could be taken for the one the purchase causes.
        StepUntil(() => flow.CloudSave is { IsRemoteMerged: true, IsUploading: false });
        var uploadsBefore = Count("/api/v1/gamedata/save");

        Buy(flow, 2);
        // The first purchase of a player also brings the server's bonus.
        Assert.Equal(Pack2Coins + FirstPurchaseBonus, Coins);
        Assert.Equal(0, RecoveredPurchaseNotice.PendingCount);
        Assert.Empty(Cache.createdOrders);
        Assert.Empty(Cache.pendingPurchases);
        // The cloud copy goes out at once, without the usual wait after a change.
        StepUntil(() => Count("/api/v1/gamedata/save") > uploadsBefore, seconds: 5);
        Assert.Equal(1, Count("/api/v1/recharge/create"));
        Assert.Equal(1, Count("/api/v1/recharge/submit"));

        Buy(flow, 2);
        Assert.Equal(2 * Pack2Coins + FirstPurchaseBonus, Coins);
        Assert.Equal(2, Dialog.Asked.Count);
        Assert.Equal("USD 4.99", Dialog.Asked[0].FormattedPrice);

        // The grant was written at once: a restart (without any further save) still has the coins, and recovers nothing more.
        EndRun();
        StartRun();
        Assert.Equal(2 * Pack2Coins + FirstPurchaseBonus, Coins);
        Assert.Equal(2, Count("/api/v1/recharge/submit"));
    }

    /// <summary>
    /// Cancelling leaves the order in the cache with a cancellation time but creates no pending
    /// purchase, as nothing was paid. The order is kept so that the next start can ask the server
    /// about it.
    /// </summary>
    [Fact]
    public void A_cancelled_dialog_grants_nothing_and_keeps_the_order_to_ask_about()
    {
        var flow = StartRun();
        Dialog.Then(PurchaseDialogAnswer.Cancel);
        Buy(flow, 1);
        Assert.Equal(0, Coins);
        Assert.Equal("Payment canceled", SystemMessage.Instance!.MessageText);
        var order = Assert.Single(Cache.createdOrders);
        Assert.True(order.cancelledAt > 0);
        Assert.Empty(Cache.pendingPurchases);

        // The next start asks the server once about the unpaid order; it stays unpaid.
        EndRun();
        StartRun();
        // The count covers both runs, so the cancelling run itself sent no query and the restart
        // sent one.
        Assert.Equal(1, Count("/api/v1/recharge/query"));
        Assert.Equal(0, Coins);
        Assert.Single(Cache.createdOrders);
    }

    /// <summary>
    /// Takes one purchase through four runs: pending, still pending, settled and granted, then
    /// unchanged. The coins go from 0 to 630 in the third run and must stay there in the fourth.
    /// </summary>
    [Fact]
    public async Task A_pending_payment_is_not_paid_until_the_store_settles_it()
    {
        var flow = StartRun();
        Dialog.Then(PurchaseDialogAnswer.Pending);
        Buy(flow, 2);
        Assert.Equal(0, Coins);
        // Kept from the first run, because its purchase token is needed below to settle the
        // payment at the store.
        var pending = Assert.Single(Cache.pendingPurchases);
        Assert.Equal(PlatformPurchaseRecord.StatePending, pending.purchaseState);
        Assert.Equal(GoogleSdkBootstrapFlow.PendingMessage, SystemMessage.Instance!.MessageText);

        // Still pending at the next start: asked again, nothing granted.
        EndRun();
        StartRun();
        Assert.Equal(0, Coins);
        Assert.Single(Cache.pendingPurchases);

        using (var http = new HttpClient())
        {
            var settled = await http.PostAsync(new Uri(server.StoreBaseAddress, $"dev/purchases/{pending.purchaseToken}/settle"), null);
            settled.EnsureSuccessStatusCode();
        }
        // The store was settled from outside while the game knew nothing of it; the restart is
        // what makes the game ask again and grant the coins.
        EndRun();
        StartRun();
        Assert.Equal(Pack2Coins + FirstPurchaseBonus, Coins);
        Assert.Empty(Cache.pendingPurchases);
        Assert.Empty(Cache.createdOrders);

        EndRun();
        StartRun();
        Assert.Equal(Pack2Coins + FirstPurchaseBonus, Coins);
    }

    /// <summary>
    /// Stops between payment and delivery: the store has answered, but the game has not yet handled
    /// the answer. At that point there is a created order and no pending purchase, so recovery has
    /// to find the purchase at the store.
    /// </summary>
    [Fact]
    public void A_game_killed_after_paying_recovers_the_purchase_once_at_the_next_start()
    {
        var flow = StartRun();
        Dialog.Then(PurchaseDialogAnswer.Approve);
        flow.StartPurchase(RechargeProductCatalog.Instance.GetProduct(RechargeType.DiamondPack, 2));
        // Frames run until the store's dialog was answered; the store's answer is then never taken in.
        StepUntil(() => Dialog.Asked.Count == 1);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Runs no frames on purpose. The store's answer lands in the dispatcher's queue and stays
        // there, since a frame would deliver it. A dispatcher that does not exist yet counts as no
        // answer.
        while (SceneObject.FindFirstObjectOfType<BillingCallbackDispatcher>() is not { PendingCount: > 0 })
        {
            Assert.True(DateTime.UtcNow < deadline, "the store never answered");
            Thread.Sleep(5);
        }
        Assert.Single(Cache.createdOrders);
        Assert.Empty(Cache.pendingPurchases);
        EndRun();

        StartRun();
        Assert.Contains(LogMessages, m => m.StartsWith("OrderRecoveryService: promoted restored purchase into pending cache.", StringComparison.Ordinal));
        Assert.Equal(Pack2Coins + FirstPurchaseBonus, Coins);
        // Nobody watched a purchase sheet for it: the player is told when a page can show it.
        Assert.Equal(1, RecoveredPurchaseNotice.PendingCount);
        Assert.Empty(Cache.pendingPurchases);
        Assert.Empty(Cache.createdOrders);

        // A further restart must not find the purchase again; 1260 coins here would mean it was
        // granted twice.
        EndRun();
        StartRun();
        Assert.Equal(Pack2Coins + FirstPurchaseBonus, Coins);
    }

    /// <summary>
    /// The first submit and three retries make four requests, which matches a stored retry count of
    /// 3. The purchase stays in the cache after the last failure, so the next start can deliver it.
    /// </summary>
    [Fact]
    public void A_submit_that_keeps_failing_is_tried_four_times_then_again_at_the_next_start()
    {
        var flow = StartRun();
        // Installed after StartRun, so sign-in and start-up reach the real server, and just the
        // submit path is answered with 503.
        intercept = r => r.Url.Contains("/recharge/submit", StringComparison.Ordinal)
            ? new NetworkResponse { Success = false, StatusCode = 503, ErrorMessage = "HTTP 503" }
            : null;
        Dialog.Then(PurchaseDialogAnswer.Approve);
        Buy(flow, 2);
        StepUntil(() => LogMessages.Any(m => m.StartsWith("OrderRecoveryService: retry sequence exhausted.", StringComparison.Ordinal)));
        Assert.Equal(4, Count("/api/v1/recharge/submit"));
        Assert.Equal(0, Coins);
        Assert.Equal(3, Assert.Single(Cache.pendingPurchases).retryCount);

        // Lifted before the restart, so the submit made while recovering reaches the server and
        // the coins arrive.
        intercept = _ => null;
        EndRun();
        StartRun();
        Assert.Equal(Pack2Coins + FirstPurchaseBonus, Coins);
        Assert.Empty(Cache.pendingPurchases);
    }

    /// <summary>
    /// Expects two create requests and one additional sign-in, then a normal purchase: 100 coins
    /// for pack 1 plus the bonus of 100.
    /// </summary>
    [Fact]
    public void A_401_on_create_signs_in_again_and_repeats_once()
    {
        var flow = StartRun();
        var refused = 0;
        // The counter goes up for create requests alone, because && skips the right side for other
        // addresses. The first one sees 0 and gets the 401; the second sees 1 and goes on to the
        // server.
        intercept = r => r.Url.Contains("/recharge/create", StringComparison.Ordinal) && refused++ == 0
            ? new NetworkResponse { Success = false, StatusCode = 401, ErrorMessage = "HTTP 401" }
            : null;
        var signInsBefore = Count("/api/v1/auth/google");
        Dialog.Then(PurchaseDialogAnswer.Approve);
        Buy(flow, 1);
        Assert.Equal(2, Count("/api/v1/recharge/create"));
        Assert.Equal(signInsBefore + 1, Count("/api/v1/auth/google"));
        Assert.Equal(100 + FirstPurchaseBonus, Coins);
    }

    /// <summary>
    /// Pack 3 must yield 1300 + 100 = 1400 coins through one recover request. The starter pack must
    /// yield none and send no recover request at all.
    /// </summary>
    [Theory]
    [InlineData("skedra.coins.pack3", 1300 + FirstPurchaseBonus)]
    // A store item is the purchase layer's to grant: the coin packs' recovery leaves it alone.
    [InlineData("skedra.starter.pack", 0)]
    public async Task An_owned_purchase_without_an_order_number_is_recovered_through_the_server_if_it_is_a_coin_pack(string productId, int coins)
    {
        // This run only sets up the signed-in player; the purchase is made while it is open, and
        // the next start is the one expected to find it.
        StartRun();
        // Bought at the store outside any order of the game (no account id), e.g. by another copy of the game.
        using (var http = new HttpClient())
        {
            var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.StoreBaseAddress, "purchases"))
            {
                Content = JsonContent.Create(new JsonObject { ["product_id"] = productId, ["obfuscated_account_id"] = "", ["pending"] = false }),
            };
            // The buyer's identity token ties the purchase to the same account the game signs in
            // with, so the store can return it as owned.
            request.Headers.Authorization = new("Bearer", await IdToken());
            (await http.SendAsync(request)).EnsureSuccessStatusCode();
        }
        EndRun();
        StartRun();
        // Counted after one restart; the run below then shows that the coins do not change when
        // the game starts once more.
        Assert.Equal(coins > 0 ? 1 : 0, Count("/api/v1/recharge/recover"));
        Assert.Equal(coins, Coins);
        Assert.Empty(Cache.pendingPurchases);

        EndRun();
        StartRun();
        Assert.Equal(coins, Coins);
    }
}
