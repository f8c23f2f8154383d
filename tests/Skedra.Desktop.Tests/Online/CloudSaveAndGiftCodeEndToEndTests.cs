/*
 * Drives the game's start-up flow on several pretend devices against one embedded server and
 * checks how cloud saves merge and how gift codes are granted or refused. StartDevice is the way
 * in: it replaces the previous device's flow, points storage and configuration at the new device,
 * signs in and returns once the bootstrap has called back. From then on the engine advances
 * through StepUntil, which runs frames until a condition holds; the upload and redeem helpers are
 * built on it. The flow, host, log and account queue are shared by the steps of a test, so
 * StartDevice has to run before any helper that steps frames.
 */
using Skedra.Desktop.Platform;
using Skedra.Engine;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;
using Skedra.Game.Pages;
using Skedra.Server.Hosting;
using GiftCodeCommand = Skedra.Server.GiftCodes.GiftCodeCommand;

namespace Skedra.Desktop.Tests.Online;

/// <summary>
/// The cloud save and gift codes through the real start-up flow against the reference server on loopback.
/// A "device" is a data directory of its own (its own preferences, session and remembered accounts), signed
/// in through the login screen with a scripted account picker; devices run one after another in this process.
/// </summary>
[Collection(ProcessServices.Name)]
public sealed class CloudSaveAndGiftCodeEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// The server's home and the device directories all lie under this one folder, so a single
    /// recursive delete cleans up. The GUID keeps test instances apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "skedra-cloud-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by StartDevice and emptied by the picker. An account must be queued before the
    /// sign-in button is tapped, because Dequeue throws on an empty queue.
    /// </summary>
    private readonly Queue<AccountChoice> choices = new();
    private EmbeddedGameServer server = null!;
    private EngineHost host = null!;
    /// <summary>
    /// The device started last. StartDevice destroys the flow held here before it makes the next
    /// one, and Redeem runs its routine on it.
    /// </summary>
    private GoogleSdkBootstrapFlow? flow;
    // Shown when a step does not come: the last lines of the online layer say where it stopped.
    private LogCapture? log;

    private sealed class ScriptedPicker(Queue<AccountChoice> choices) : IInteractiveSignIn
    {
        /// <summary>
        /// Answers inside the call itself and ignores the known accounts, so the account signed in
        /// is decided by the queue alone.
        /// </summary>
        public void Choose(IReadOnlyList<SignInAccount> knownAccounts, Action<AccountChoice> answer) => answer(choices.Dequeue());
    }

    /// <summary>One device's game state as the cloud sees it, merged as the game merges.</summary>
    private sealed class DeviceState : ICloudSaveAdapter
    {
        private readonly SkedraCloudSaveAdapter game = new();
        public GameCloudSaveData State { get; set; } = new() { CurrentSkinIndex = -1 };
        /// <summary>
        /// The trip through JSON gives the caller a copy of its own: a test that later changes
        /// State does not alter a snapshot already being uploaded.
        /// </summary>
        public GameCloudSaveData BuildSnapshot() => GameCloudSaveData.Parse(State.ToJson())!;
        public GameCloudSaveData? Merge(GameCloudSaveData? local, GameCloudSaveData? remote) => game.Merge(local, remote);
        /// <summary>
        /// A null snapshot leaves the state as it was; any other replaces it whole, since merging
        /// has been done by then.
        /// </summary>
        public void ApplySnapshot(GameCloudSaveData? snapshot) { if (snapshot != null) State = snapshot; }
        public string Serialize(GameCloudSaveData snapshot) => snapshot.ToJson();
        public GameCloudSaveData? Deserialize(string? json) => game.Deserialize(json);
    }

    /// <summary>Resolves as the game does and records what would be granted.</summary>
    private sealed class RecordingRewards : IGiftCodeRewardAdapter
    {
        private readonly SkedraGiftCodeRewardAdapter game = new();
        /// <summary>
        /// Grows with each grant until the test clears it, so a loop that checks one code at a time
        /// must empty it first.
        /// </summary>
        public readonly List<GiftCodeRewardItem> Granted = new();
        public GiftCodeRewardItem? TryResolveNamedReward(string key, int amount) => game.TryResolveNamedReward(key, amount);
        public GiftCodeRewardItem? TryResolveItemReward(int type, int amount) => game.TryResolveItemReward(type, amount);
        public void ApplyReward(GiftCodeRewardItem item) => Granted.Add(item);
        public string GetRewardDisplayName(int type) => game.GetRewardDisplayName(type);
        public void OnRewardsApplied(IReadOnlyList<GiftCodeRewardItem> items) { }
    }

    /// <summary>The reward service's adapter: records the coins it is given.</summary>
    private sealed class RecordingGrants : IGameRewardAdapter
    {
        public int Coins;
        public bool ApplyReward(RewardGrantData reward)
        {
            Coins += reward.Coins;
            // Reports success just for a positive amount, so a reward without coins counts as not
            // applied.
            return reward.Coins > 0;
        }
    }

    public async Task InitializeAsync()
    {
        Log.ConsoleEnabled = false;
        server = await EmbeddedGameServer.StartAsync(Path.Combine(root, "server-home"));
    }

    /// <summary>
    /// The host stops before the server does, so no frame runs against a closed server, and the
    /// folder goes last, once storage has been reset. Host and log are still null when a test
    /// failed before its first StartDevice, hence the null checks.
    /// </summary>
    public async Task DisposeAsync()
    {
        host?.Shutdown();
        log?.Dispose();
        ResetOnline();
        SystemMessage.UnloadStatic();
        Storage.Reset();
        await server.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Goes further than the resets in StartDevice: the credential registry and the sign-in bridge
    /// are dropped too, so nothing static is carried into the next test.
    /// </summary>
    private static void ResetOnline()
    {
        GoogleSdkLocalConfig.UnloadStatic();
        GoogleSdkBootstrapFlow.UnloadStatic();
        GoogleSdkRuntime.UnloadStatic();
        CredentialBridgeRegistry.UnloadStatic();
        GoogleIdSignInBridge.UnloadStatic();
        LoadingView.UnloadStatic();
    }

    /// <summary>
    /// Checks the condition before the first frame, so one that already holds costs no frame.
    /// Otherwise each turn sleeps 5 ms, giving real network work time to finish, and then advances
    /// the game by the same 5 ms. The failure text is built on every turn, which is why the log
    /// must already be captured.
    /// </summary>
    private void StepUntil(Func<bool> condition, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not hold in time\n" + string.Join("\n", log!.Lines.TakeLast(30).Select(l => l.Message)));
            Thread.Sleep(5);
            host.Frame(0.005f);
        }
    }

    /// <summary>Starts the game on a device of its own and signs in as <paramref name="account"/> through the login screen.</summary>
    private GoogleSdkBootstrapFlow StartDevice(string device, string account, ICloudSaveAdapter? cloud, IGameRewardAdapter? grants = null)
    {
        // The old flow is destroyed while its statics still stand, and two frames run before they
        // are unloaded below. Host and log are made by the first device and kept for the later
        // ones.
        if (flow != null) SceneObject.Destroy(flow.SceneObject);
        host ??= EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        log ??= Log.Capture();
        host.Frames(2);
        // The sign-in bridge object lives on, as in the game; the rest is this device's own.
        GoogleSdkLocalConfig.UnloadStatic();
        GoogleSdkBootstrapFlow.UnloadStatic();
        GoogleSdkRuntime.UnloadStatic();
        LoadingView.UnloadStatic();
        // The directory is what makes a device. Each call needs a name not used before in the
        // test, because the code below waits for the login screen, and a directory with a stored
        // session could start without showing it.
        var directory = Path.Combine(root, device);
        Storage.Init(directory);
        Network.Reset();
        // The override, the bridge and the factories are static and were just unloaded or still
        // belong to the previous device, so they must all be set before EnsureInstance creates the
        // flow that reads them.
        GoogleSdkLocalConfig.RuntimeOverride = c =>
        {
            c.gameServerBaseUrl = server.BaseAddress.ToString();
            c.appId = server.AppId;
            c.appSecret = server.AppSecret;
            c.googleWebClientId = server.WebClientId;
        };
        CredentialBridgeRegistry.Register(GoogleSdkLocalConfig.DefaultCredentialBridgeClassName, new DesktopCredentialBridge(
            new RememberedAccounts(Path.Combine(directory, RememberedAccounts.FileName)),
            new LocalIdentityClient(() => server.IdentityTokenUrl.ToString()), new ScriptedPicker(choices)));
        GoogleSdkBootstrapFlow.LoadScene = _ => { };
        // Without an adapter the factory is cleared rather than left alone; otherwise the previous
        // device's adapter would be used by this one.
        GoogleSdkBootstrapFlow.CloudSaveAdapterFactory = cloud == null ? null : () => cloud;
        GoogleSdkBootstrapFlow.RewardAdapterFactory = grants == null ? null : () => grants;
        SystemMessage.Create().Init();

        flow = GoogleSdkBootstrapFlow.EnsureInstance();
        var done = false;
        flow.BeginBootstrap(() => done = true);
        StepUntil(() => LoginGateway.Existing is { IsVisible: true });
        LoginGateway.Existing!.TapAgreement();
        // Queued before the tap, since the picker takes its answer from the queue as soon as it is
        // asked.
        choices.Enqueue(AccountChoice.Pick(new SignInAccount(account, account)));
        LoginGateway.Existing.TapSignIn();
        StepUntil(() => done);
        Assert.True(flow.CanUseOnlineFeatures);
        return flow;
    }

    /// <summary>
    /// Remembers the count first and waits for it to rise, for example from 1 to 2, so an earlier
    /// upload cannot pass for this one. It also waits for the uploader to be idle, so the next
    /// device starts from a finished save.
    /// </summary>
    private void UploadNow(GoogleSdkBootstrapFlow device)
    {
        var before = device.CloudSave!.CompletedUploads;
        device.SaveCloudSaveNow("level_completed");
        StepUntil(() => device.CloudSave.CompletedUploads > before && !device.CloudSave.IsUploading);
    }

    /// <summary>
    /// Follows one account over three directories. Level 9 with 50 items meets level 4 with 80
    /// items and becomes level 9 with 80, while the skins 2 and 5 are joined; the higher number
    /// wins in each field, not the newer save.
    /// </summary>
    [Fact]
    public void TwoDevicesOfOneAccountMergeTheirProgressAndAnotherAccountStaysApart()
    {
        var first = new DeviceState();
        first.State.CurLevel = 9;
        first.State.ItemCounts[0] = 50;
        first.State.SkinStates[2] = 1;
        var device = StartDevice("phone", "ann", first);
        // The cloud was empty: nothing applied, the device's own progress goes up.
        Assert.Equal(9, first.State.CurLevel);
        StepUntil(() => device.CloudSave!.CompletedUploads == 1);

        // Another player on another device: the same key holds only their own progress.
        var other = new DeviceState();
        other.State.CurLevel = 1;
        device = StartDevice("bob-laptop", "bob", other);
        Assert.Equal(1, other.State.CurLevel);
        Assert.False(other.State.ItemCounts.ContainsKey(0) && other.State.ItemCounts[0] == 50);
        StepUntil(() => device.CloudSave!.CompletedUploads == 1);

        // Ann on a second device with progress of its own: the first sync merges both.
        var second = new DeviceState();
        second.State.CurLevel = 4;
        second.State.ItemCounts[0] = 80;
        second.State.SkinStates[5] = 1;
        // The merged values are checked directly after this call, without stepping, so the test
        // also requires the first sync to be complete before the bootstrap calls back.
        device = StartDevice("tablet", "ann", second);
        Assert.Equal(9, second.State.CurLevel);
        Assert.Equal(80, second.State.ItemCounts[0]);
        Assert.Equal([2, 5], second.State.SkinStates.Where(s => s.Value == 1).Select(s => s.Key).ToArray());
        // The count belongs to this flow's own cloud save and starts again with each device, so 1
        // is the right number here although two uploads were made before.
        StepUntil(() => device.CloudSave!.CompletedUploads == 1);

        // Back on the first device: it now sees what the tablet merged and uploaded.
        second.State.CurLevel = 12;
        // Changing State does not tell the flow anything, so the new level 12 has to be sent
        // explicitly. The first device still holds level 9 and 50 items, and must end with 12 and
        // 80.
        UploadNow(device);
        device = StartDevice("phone-again", "ann", first);
        Assert.Equal(12, first.State.CurLevel);
        Assert.Equal(80, first.State.ItemCounts[0]);
    }

    /// <summary>
    /// Runs the redeem routine on the current flow and steps frames until it reports. The rewards
    /// end up in the given recorder, not in any real balance.
    /// </summary>
    private GiftCodeRedeemOutcome Redeem(string code, RecordingRewards rewards)
    {
        GiftCodeRedeemOutcome? outcome = null;
        flow!.StartRoutine(GiftCodeRedeemService.Redeem(code, rewards, o => outcome = o));
        StepUntil(() => outcome != null);
        return outcome!;
    }

    /// <summary>
    /// Runs the server's own command in this process on the data directory of the running server,
    /// so the code is there for the next request. Exit code 0 means it was created.
    /// </summary>
    private void CreateCode(string code, int coins, int uses) =>
        Assert.Equal(0, GiftCodeCommand.RunAsync(["create", "--coins", coins.ToString(), "--uses", uses.ToString(), "--expires", "2099-01-01", "--code", code,
            "--Server:DataDirectory=" + server.DataDirectory], TextWriter.Null).GetAwaiter().GetResult());

    [Fact]
    public void GiftCodesGrantOnceAndShowTheServersRefusals()
    {
        CreateCode("WELCOME250", 250, 100);
        CreateCode("LASTONE", 40, 1);
        var device = StartDevice("phone", "ann", new DeviceState());
        StepUntil(() => device.CloudSave!.CompletedUploads == 1);
        var rewards = new RecordingRewards();

        // The order matters: the second row is refused because the first one redeemed the same
        // code. The first row also shows that blanks and letter case are ignored, and the third
        // row must leave the fourth unaffected.
        var cases = new (string Code, bool Success, string Message, int Granted)[]
        {
            (" welcome250 ", true, "Coinsx250", 250),
            ("WELCOME250", false, "You have already redeemed this gift code.", 0),
            ("NO-SUCH-CODE", false, "This gift code does not exist.", 0),
            ("LASTONE", true, "Coinsx40", 40),
        };
        foreach (var (code, success, message, granted) in cases)
        {
            // Read before redeeming, because the upload that follows a grant may already finish
            // while Redeem is stepping frames.
            var uploads = device.CloudSave!.CompletedUploads;
            rewards.Granted.Clear();
            var outcome = Redeem(code, rewards);
            Assert.True((success, message) == (outcome.IsSuccess, outcome.Message), $"{code}: {outcome.IsSuccess} {outcome.Message}");
            Assert.Equal(granted, rewards.Granted.Sum(g => g.Amount));
            // A granted reward goes to the cloud at once.
            if (success) StepUntil(() => device.CloudSave.CompletedUploads > uploads);
        }

        // A used-up code refuses another player.
        StartDevice("bob-phone", "bob", null);
        // Ann took the single use of this code, so Bob, who never redeemed it, must get the
        // message for an exhausted code and not the one for a repeated redemption.
        var bob = Redeem("LASTONE", rewards);
        Assert.Equal((false, "This gift code has been fully claimed."), (bob.IsSuccess, bob.Message));
    }

    /// <summary>
    /// Takes the static runtime entry instead of the redeem service, so the coins arrive through
    /// the reward adapter given to StartDevice. Two uploads are expected: one from the first sync
    /// and one from the grant.
    /// </summary>
    [Fact]
    public void TheFlowsOwnRedeemGrantsThroughTheRewardServiceAndSavesAtOnce()
    {
        CreateCode("FLOW60", 60, 10);
        var grants = new RecordingGrants();
        var device = StartDevice("phone", "ann", new DeviceState(), grants);
        StepUntil(() => device.CloudSave!.CompletedUploads == 1);

        var answers = new List<(bool, string)>();
        GoogleSdkRuntime.Redeem("flow60", (ok, message) => answers.Add((ok, message)));
        StepUntil(() => answers.Count == 1 && device.CloudSave.CompletedUploads == 2);
        GoogleSdkRuntime.Redeem("FLOW60", (ok, message) => answers.Add((ok, message)));
        StepUntil(() => answers.Count == 2);

        // The second attempt differs in letter case alone and must be refused; had it been
        // granted, the recorder would hold 120 coins rather than 60.
        Assert.Equal([(true, ""), (false, "You have already redeemed this gift code.")], answers);
        Assert.Equal(60, grants.Coins);
    }

    /// <summary>
    /// The false token gets an expiry one day ahead, so it does not look expired to the client and
    /// the refusal has to come from the server. Redeem must still succeed, and a changed token
    /// proves that a new sign-in took place.
    /// </summary>
    [Fact]
    public void ASessionTheServerForgotIsRenewedOnceAndTheCodeStillGoesThrough()
    {
        CreateCode("AFTER401", 15, 10);
        var device = StartDevice("phone", "ann", null);
        device.Session!.UpdateFromAuth(new AuthResponseData { Token = "forgotten-by-the-server", ExpiresAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 86400 });

        var outcome = Redeem("AFTER401", new RecordingRewards());
        Assert.True(outcome.IsSuccess, outcome.Message);
        Assert.NotEqual("forgotten-by-the-server", device.Session.Token);
    }

    /// <summary>
    /// The code allows 1000 uses, so the total cannot be what stops the other seven requests; the
    /// rule of one redemption per player must hold even when they arrive together.
    /// </summary>
    [Fact]
    public void ACodeRedeemedAtOnceFromEightDevicesOfOnePlayerGrantsOnce()
    {
        CreateCode("RACE8", 70, 1000);
        var device = StartDevice("phone", "ann", null);
        var config = device.Config!;
        // Eight clients of the same player, each with a connection of its own, all sending in the same frame.
        var clients = new List<GameServerApi>();
        for (var i = 0; i < 8; i++)
        {
            // Each client gets its own session object with a copy of the same token, so the server
            // sees one player while the clients share no state here.
            var session = new JwtSession();
            session.UpdateFromAuth(new AuthResponseData { Token = device.Session!.Token, ExpiresAt = device.Session.ExpiresAt });
            clients.Add(new GameServerApi(config, new HttpNetworkClient(), session));
        }
        var results = new ServiceResult<RedeemResponseData>?[8];
        for (var i = 0; i < 8; i++)
        {
            // The callback runs after the loop has moved on. Without this copy all callbacks would
            // share i, which is 8 by then and outside the array.
            var at = i;
            clients[i].Redeem(device, new RedeemRequest { Code = "RACE8" }, r => results[at] = r);
        }
        StepUntil(() => results.All(r => r != null));

        var granted = results.Where(r => r!.Success).ToArray();
        // Single fails on none as well as on two, so exactly one of the eight may succeed; the
        // other seven are checked for the refusal text below.
        var reward = Assert.Single(granted)!.Data!.Reward!.Value;
        Assert.Equal(70, reward.GetProperty("coins").GetInt32());
        Assert.All(results.Where(r => !r!.Success), r => Assert.Equal("You have already redeemed this gift code.", r!.ErrorMessage));
    }
}
