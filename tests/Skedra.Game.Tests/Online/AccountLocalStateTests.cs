/*
 * Checks how AccountLocalState hands the save file, its backup and registered preferences from one
 * account to another on the same device. The tests first claim an owner, write some local state,
 * then call SwitchTo and look at what is in the data directory, in Preferences and in the previous
 * owner's folder. The last test reaches the switch through the whole sign-in flow with canned
 * server answers. Preferences and the hooks used here are static, so the class runs in the shared
 * process collection and clears the preferences around each test.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

/// <summary>The local state kept per account: set aside on a switch, brought back, nothing lost.</summary>
[Collection(ProcessServices.Name)]
public class AccountLocalStateTests : IDisposable
{
    private const string OrderCache = "test_order_cache";
    private readonly OnlineFixture fixture = new();

    public AccountLocalStateTests()
    {
        // xUnit makes a new instance for each test case, so this runs before each one and stops
        // preferences left by another test from leaking in.
        Preferences.DeleteAll();
        // Registering the key makes this preference travel with the account. An unregistered one,
        // such as the volume below, stays with the device.
        AccountLocalState.KeepWithAccount(OrderCache);
    }

    public void Dispose()
    {
        Preferences.DeleteAll();
        fixture.Dispose();
    }

    private string Data(string name) => Path.Combine(fixture.DataDirectory, name);

    /// <summary>
    /// The backup's text differs from the save's, so mixing up the two files would show. A null
    /// cache writes no preference, but does not remove one that is already there.
    /// </summary>
    private void LocalState(string save, string? cache)
    {
        File.WriteAllText(Data("save"), save);
        File.WriteAllText(Data("save.bak"), save + "-backup");
        if (cache != null) Preferences.SetString(OrderCache, cache);
    }

    [Fact]
    public void EachAccountGetsBackExactlyItsOwnState()
    {
        AccountLocalState.ClaimIfUnowned("u_ann");
        LocalState("ann-progress", "ann-orders");
        Preferences.SetString("volume", "0.5");

        Assert.True(AccountLocalState.NeedsSwitch("u_bob"));
        AccountLocalState.SwitchTo("u_bob");
        // Bob starts with nothing of Ann's; settings of the device stay.
        Assert.False(File.Exists(Data("save")));
        Assert.False(File.Exists(Data("save.bak")));
        Assert.False(Preferences.HasKey(OrderCache));
        Assert.Equal("0.5", Preferences.GetString("volume"));
        Assert.Equal("u_bob", AccountLocalState.Owner);

        LocalState("bob-progress", null);
        // Coming back must first set Bob's files aside and then restore Ann's.
        AccountLocalState.SwitchTo("u_ann");
        Assert.Equal("ann-progress", File.ReadAllText(Data("save")));
        Assert.Equal("ann-progress-backup", File.ReadAllText(Data("save.bak")));
        Assert.Equal("ann-orders", Preferences.GetString(OrderCache));
        // Her folder is gone once its contents are back in place, so the state is moved, not
        // copied.
        Assert.False(Directory.Exists(AccountLocalState.FolderOf("u_ann")));

        AccountLocalState.SwitchTo("u_bob");
        Assert.Equal("bob-progress", File.ReadAllText(Data("save")));
        // Bob had no cached orders when he was set aside, so the key must be absent again and not
        // hold Ann's value.
        Assert.False(Preferences.HasKey(OrderCache));
        Assert.False(AccountLocalState.NeedsSwitch("u_bob"));
    }

    [Theory]
    [InlineData("", "u_ann", false)]      // unowned: the first account takes it
    [InlineData("u_ann", "u_ann", false)]
    [InlineData("u_ann", "u_bob", true)]
    [InlineData("u_ann", "", false)]      // no user id: nothing to decide
    public void OnlyAnotherKnownAccountSwitches(string owner, string user, bool switches)
    {
        // The empty owner is not claimed, so that case runs on a device without an owner.
        if (owner.Length > 0) AccountLocalState.ClaimIfUnowned(owner);
        Assert.Equal(switches, AccountLocalState.NeedsSwitch(user));
    }

    [Fact]
    public void AKeptFileInTheWayIsKeptBesideAndAStrangeIdIsHashed()
    {
        AccountLocalState.ClaimIfUnowned("../../etc");
        var folder = AccountLocalState.FolderOf("../../etc");
        // The id contains path separators, yet its folder must sit directly under the common one;
        // the name is 64 hex digits instead of the id itself.
        Assert.Equal(Path.Combine(fixture.DataDirectory, AccountLocalState.FolderName), Path.GetDirectoryName(folder));
        Assert.Matches("^[0-9a-f]{64}$", Path.GetFileName(folder));

        // A run cut off earlier left a file behind: the one set aside now goes beside it.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "save"), "older");
        LocalState("newer", "orders");
        AccountLocalState.SwitchTo("u_bob");
        // The test fixes the contents and not the name given to the file that had to step aside.
        // Sorting is needed because GetFiles promises no order.
        var kept = Directory.GetFiles(folder, "save*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["newer", "newer-backup", "older"], kept);
    }

    [Fact]
    public void ASwitchTheDiskRefusesKeepsTheOwnerAndIsNotTriedAgain()
    {
        AccountLocalState.ClaimIfUnowned("u_ann");
        LocalState("ann-progress", "ann-orders");
        // A file where Ann's folder must go: setting her state aside fails.
        Directory.CreateDirectory(Path.GetDirectoryName(AccountLocalState.FolderOf("u_ann"))!);
        // A directory cannot be created where a file has the same path. The parent is made first
        // because WriteAllText does not create folders.
        File.WriteAllText(AccountLocalState.FolderOf("u_ann"), "in the way");

        AccountLocalState.SwitchTo("u_bob");
        // The failed switch does not throw: the owner and the save stay as they were.
        Assert.Equal("u_ann", AccountLocalState.Owner);
        Assert.Equal("ann-progress", File.ReadAllText(Data("save")));
        // The failed attempt is remembered for Bob alone, so asking again for him gives false
        // although Ann is still the owner, while a third account may still try.
        Assert.False(AccountLocalState.NeedsSwitch("u_bob"));
        Assert.True(AccountLocalState.NeedsSwitch("u_cy"));
    }

    [Fact]
    public void ASignInAsAnotherAccountRestartsTheGameWithItsOwnState()
    {
        var restarts = 0;
        // Replaces the real restart with a counter, so the test can see that one was requested and
        // carry on.
        GameRestart.HostStart = () => restarts++;
        AccountLocalState.ClaimIfUnowned("u0");
        LocalState("u0-progress", "u0-orders");
        GoogleSdkLocalConfig.RuntimeOverride = c =>
        {
            var o = OnlineFixture.Config();
            (c.gameServerBaseUrl, c.appId, c.appSecret, c.googleWebClientId) = (o.gameServerBaseUrl, o.appId, o.appSecret, o.googleWebClientId);
        };
        var transport = new FakeNetworkClient();
        // The first answer lists the legal documents and the second logs in as u1. The policy set
        // id equals the one accepted below, and u1 differs from the owner u0, which is what calls
        // for the switch.
        transport.Answer(200, "{\"code\":0,\"data\":{\"policy_set_id\":\"set-1\",\"documents\":[]}}")
            .Answer(200, "{\"code\":0,\"data\":{\"token\":\"session-1\",\"user_id\":\"u1\",\"expires_in\":86400}}");
        GoogleSdkBootstrapFlow.NetworkClientFactory = _ => transport;
        GoogleSdkBootstrapFlow.LoginProviderFactory = _ => new SilentOnly();
        LoginLegalConsentStore.SetAccepted(new LoginLegalBundleResponseData { PolicySetId = "set-1" }, true);
        var done = false;
        GoogleSdkBootstrapFlow.EnsureInstance().BeginBootstrap(() => done = true);
        fixture.StepUntil(() => restarts == 1);

        // The bootstrap's completion callback has not run: the flow ends in the restart and does
        // not go on with the old account's state loaded.
        Assert.False(done);
        Assert.Equal("u1", AccountLocalState.Owner);
        Assert.False(File.Exists(Data("save")));
        Assert.Equal("u0-progress", File.ReadAllText(Path.Combine(AccountLocalState.FolderOf("u0"), "save")));
    }

    /// <summary>
    /// Silent sign-in calls back with success at once, while the interactive one returns an empty
    /// result, so the flow gets its token without a user.
    /// </summary>
    private sealed class SilentOnly : ILoginProvider
    {
        public bool IsAvailable => true;
        public void Initialize() { }
        public void TrySilentSignIn(Component? host, Action<PlatformSignInResult> cb) => cb(new PlatformSignInResult { Success = true, IdToken = "t", Nonce = "n" });
        public void SignInInteractively(Component? host, Action<PlatformSignInResult> cb) => cb(new PlatformSignInResult());
        public void SignOut(Component? host, Action<PlatformSignOutResult> cb) => cb(new PlatformSignOutResult { Success = true });
    }
}
