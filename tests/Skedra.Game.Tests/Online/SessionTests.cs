/*
 * Covers the stored login session, the preference-backed JSON store, the SDK configuration and the
 * static runtime facade that forwards to a registered flow. The fixture supplies the clock, data
 * directory and captured log, so expiry limits can be tested to the second. Calling
 * Preferences.Reset between a save and a load makes the load prove that the value reached the
 * file. Much of the code under test is static, so the class joins the shared process-services
 * collection and disposes its fixture after each test.
 */
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

[Collection(ProcessServices.Name)]
public class SessionTests : IDisposable
{
    private readonly OnlineFixture fixture = new();

    /// <summary>
    /// The content override is static and one test points it into the fixture's data directory, so
    /// it is dropped before the fixture goes.
    /// </summary>
    public void Dispose()
    {
        ContentPaths.Reset();
        fixture.Dispose();
    }

    /// <summary>
    /// Expiry times are built from the fixture's clock, not the system's, so a limit such as
    /// "exactly now" cannot drift while a test runs.
    /// </summary>
    private long Now => fixture.Clock.UnixSeconds;

    /// <summary>
    /// A token is valid while its expiry lies strictly after now: 1 second left passes, 0 fails.
    /// The refresh limit is inclusive, so 3600 seconds left asks for a refresh and 3601 does not.
    /// An empty token is invalid and due for refresh even with a day left.
    /// </summary>
    [Theory]
    // token, expires at (relative to now; null = absolute 0), valid, refresh within 3600
    [InlineData("t", 1L, true, true)]
    [InlineData("t", 0L, false, true)]
    [InlineData("t", -5L, false, true)]
    [InlineData("t", 3600L, true, true)]
    [InlineData("t", 3601L, true, false)]
    [InlineData("", 86400L, false, true)]
    public void ExpiryTable(string token, long expiresIn, bool valid, bool refresh)
    {
        var session = new JwtSession();
        session.UpdateFromAuth(new AuthResponseData { Token = token, ExpiresAt = Now + expiresIn });
        Assert.Equal((valid, refresh), (session.HasValidToken, session.ShouldRefreshToken(3600)));
    }

    /// <summary>
    /// Zero and negative ExpiresAt count as absent, so the lifetime is added to now: 0 with 7200
    /// gives now + 7200. A positive value wins even when long past: 1 must stay 1, written here as
    /// now + 1 - 1,700,000,000, which holds only while the fixture's clock stands at 1,700,000,000.
    /// </summary>
    [Theory]
    [InlineData(0L, 7200, 7200L)]
    [InlineData(-1L, 60, 60L)]
    [InlineData(1L, 7200, 1L - 1_700_000_000L)]
    public void ExpiryFromAuthUsesExpiresAtWhenGivenElseNowPlusLifetime(long expiresAt, int expiresIn, long expectedFromNow)
    {
        var session = new JwtSession();
        session.UpdateFromAuth(new AuthResponseData { Token = "t", ExpiresAt = expiresAt, ExpiresIn = expiresIn });
        Assert.Equal(Now + expectedFromNow, session.ExpiresAt);
    }

    /// <summary>
    /// The expiry is stored as decimal text under its own key, and the non-ASCII name checks that
    /// the file keeps such characters intact.
    /// </summary>
    [Fact]
    public void SessionRoundTripsThroughTheFourKeysAndTheFile()
    {
        var session = new JwtSession();
        session.UpdateFromAuth(new AuthResponseData { Token = "tok", UserId = "u7", DisplayName = "Zoë", ExpiresAt = 1_800_000_000 });
        session.Save();
        Assert.Equal(["tok", "u7", "Zoë", "1800000000"], new[] { "auth_token", "auth_user_id", "auth_display_name", "auth_expires_at" }.Select(k => Preferences.GetString(k)));

        // Written through: a fresh read of the file sees it without any further save.
        Preferences.Reset();
        var loaded = JwtSession.Load();
        Assert.Equal(("tok", "u7", "Zoë", 1_800_000_000L), (loaded.Token, loaded.UserId, loaded.DisplayName, loaded.ExpiresAt));

        loaded.Clear();
        Assert.Equal("tok", JwtSession.Load().Token); // clearing alone writes nothing
        loaded.Save();
        Preferences.Reset();
        // After the cleared session is saved, the reload must find an empty token, and the expiry
        // key holds the text "0" instead of being removed.
        Assert.Equal(("", 0L), (JwtSession.Load().Token, JwtSession.Load().ExpiresAt));
        Assert.Equal("0", Preferences.GetString("auth_expires_at"));
    }

    /// <summary>
    /// The last case is all digits but too large for a long, so overflow must be handled like bad
    /// text. With expiry 0 the stored token "tok" no longer counts as valid.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    public void AStoredExpiryThatIsNotANumberReadsAsZero(string stored)
    {
        Preferences.SetString("auth_token", "tok");
        Preferences.SetString("auth_expires_at", stored);
        var session = JwtSession.Load();
        Assert.Equal(0L, session.ExpiresAt);
        Assert.False(session.HasValidToken);
    }

    /// <summary>
    /// Sample payload for the JSON store. Its state is in public fields, so the store must read and
    /// write fields and not just properties.
    /// </summary>
    public sealed class Cache
    {
        public List<string> orders = new();
        public int version;
    }

    /// <summary>
    /// A null argument leaves the key unset, while the text "null" is valid JSON that holds no
    /// object. Both must still give a usable instance whose orders list is not null, so callers can
    /// add to it without a check.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("{not json", 0)]
    [InlineData("null", 0)]
    [InlineData("{\"orders\":[\"R1\"],\"version\":3}", 3)]
    public void JsonStoreStartsFromDefaultsOnBadText(string? stored, int version)
    {
        if (stored != null) Preferences.SetString("google_sdk_order_cache", stored);
        var cache = PreferencesJsonStore<Cache>.Load("google_sdk_order_cache");
        Assert.Equal(version, cache.version);
        Assert.NotNull(cache.orders);
    }

    /// <summary>
    /// The reset between Save and Load drops the values in memory, so the list and version must
    /// come back from the file.
    /// </summary>
    [Fact]
    public void JsonStoreSavesTheWholeObject()
    {
        PreferencesJsonStore<Cache>.Save("k", new Cache { orders = ["R9"], version = 2 });
        Preferences.Reset();
        var back = PreferencesJsonStore<Cache>.Load("k");
        Assert.Equal(["R9"], back.orders);
        Assert.Equal(2, back.version);
    }

    /// <summary>
    /// The cloud key joins a fixed prefix and cloudSaveDataKey. An explicit empty key is kept,
    /// giving just the prefix, while a missing one becomes player_data. The prefix does not follow
    /// appId, which is "a" in the third case. A null appSecret makes the server check fail.
    /// </summary>
    [Theory]
    [InlineData(null, "player_data", false, false)]
    [InlineData("{}", "player_data", false, false)]
    [InlineData("{\"gameServerBaseUrl\":\"https://g\",\"appId\":\"a\",\"appSecret\":\"s\",\"googleWebClientId\":\"w\",\"cloudSaveDataKey\":\"\"}", "", true, true)]
    [InlineData("{\"gameServerBaseUrl\":\"https://g\",\"appId\":\"a\",\"appSecret\":null}", "player_data", false, false)]
    [InlineData("{\"timeoutSeconds\":\"ten\"}", "player_data", false, false)]
    public void ConfigurationDefaultsAndDerivedChecks(string? json, string cloudKey, bool server, bool google)
    {
        // Parse may return null, in which case the defaults of a new object are what the row
        // checks.
        var config = GoogleSdkLocalConfig.Parse(json) ?? new GoogleSdkLocalConfig();
        Assert.Equal((server, google), (config.HasGameServerConfig, config.HasGoogleClientConfig));
        Assert.Equal("com.skedra.game." + cloudKey, config.GetCloudSaveKey());
        Assert.Equal("com.plovik.gp.GoogleCredentialBridge", config.googleCredentialBridgeClassName);
        Assert.False(config.developmentHost);
    }

    /// <summary>
    /// One field of the wrong type does not throw to the caller: the timeout stays at its default
    /// of 30 and an error line records the failure.
    /// </summary>
    [Fact]
    public void AMalformedConfigurationIsLoggedAndGivesDefaults()
    {
        var config = GoogleSdkLocalConfig.Parse("{\"timeoutSeconds\":\"ten\"}")!;
        Assert.Equal(30, config.timeoutSeconds);
        Assert.Contains(fixture.LogLines, l => l.Level == LogLevel.Error && l.Message.StartsWith("GoogleSdkLocalConfig parse failed: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The content file is read first, then the user's settings file supplies the server address
    /// and secret. The user's timeout of 1 does not replace the content's 9, so that file does not
    /// override every field. The in-process override runs last and wins over both.
    /// </summary>
    [Fact]
    public void LoadLayersContentUserSettingsAndTheInProcessOverride()
    {
        var content = Path.Combine(fixture.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(content, "Config"));
        File.WriteAllText(Path.Combine(content, "Config", "GoogleSdkLocalConfig.json"), "{\"appId\":\"com.skedra.game\",\"googleWebClientId\":\"desk\",\"timeoutSeconds\":9}");
        ContentPaths.Override = content;
        File.WriteAllText(Storage.PathFor("online-settings.json"), "{\"gameServerBaseUrl\":\"https://mine.example\",\"appSecret\":\"from-file\",\"timeoutSeconds\":1}");

        var fromFiles = GoogleSdkLocalConfig.Load();
        Assert.Equal(("https://mine.example", "com.skedra.game", "from-file", "desk", 9), (fromFiles.gameServerBaseUrl, fromFiles.appId, fromFiles.appSecret, fromFiles.googleWebClientId, fromFiles.timeoutSeconds));

        GoogleSdkLocalConfig.RuntimeOverride = c => { c.gameServerBaseUrl = "http://127.0.0.1:5999"; c.appSecret = "generated"; };
        var embedded = GoogleSdkLocalConfig.Load();
        Assert.Equal(("http://127.0.0.1:5999", "generated"), (embedded.gameServerBaseUrl, embedded.appSecret));
    }

    /// <summary>
    /// With no content override, this reads the configuration that ships with the game. The client
    /// id is present, but the empty secret goes with a failed server check, so the game stays
    /// offline until another layer supplies server settings.
    /// </summary>
    [Fact]
    public void ShippedConfigurationHoldsNoSecretAndIsOfflineByItself()
    {
        ContentPaths.Reset();
        var config = GoogleSdkLocalConfig.Parse(File.ReadAllText(ContentPaths.File(GoogleSdkLocalConfig.ResourcePath)))!;
        Assert.Equal("", config.appSecret);
        Assert.False(config.HasGameServerConfig);
        Assert.True(config.HasGoogleClientConfig);
        Assert.False(config.developmentHost);
    }

    private sealed class Flow : IGoogleSdkBootstrapFlow
    {
        public readonly List<string> Marks = new();
        public JwtSession? Session { get; set; }
        public bool HasBillingBridge { get; set; }
        public bool IsBootstrapCompleted { get; set; }
        public void SignOut(Action<bool, string>? callback) => callback?.Invoke(true, "out");
        public void SwitchAccount(Action<bool, string>? callback) => callback?.Invoke(true, "switch");
        public void MarkCloudSaveDirty(string reason) => Marks.Add("dirty:" + reason);
        public void SaveCloudSaveNow(string reason) => Marks.Add("now:" + reason);
        public string GetLocalizedPrice(RechargeProductDefinition? definition) => definition == null ? "" : "USD 1";
        public void StartPurchase(RechargeProductDefinition? definition, Action? legacyGrant = null) => Marks.Add("buy:" + definition?.Key);
        public void RestorePurchases(Action<bool, string>? callback) => callback?.Invoke(true, "restored");
        public void RedeemDetailed(string code, Action<ServiceResult<RedeemResponseData>?>? callback) => callback?.Invoke(null);
    }

    /// <summary>
    /// Walks the facade through its whole life: no flow, registered, suppressed, then unregistered.
    /// The order matters because the final marks list also proves that the earlier "ignored" call
    /// was not queued for later delivery.
    /// </summary>
    [Fact]
    public void RuntimeFacadeDoesNothingWithoutAFlowAndForwardsWithOne()
    {
        string? answer = null;
        GoogleSdkRuntime.SignOut((ok, m) => answer = $"{ok}:{m}");
        Assert.Equal("False:" + GoogleSdkRuntime.NoFlowMessage, answer);
        Assert.False(GoogleSdkRuntime.CanUseOnlineFeatures);
        CloudSaveRequests.MarkCloudSaveDirty("ignored");

        var valid = new JwtSession();
        valid.UpdateFromAuth(new AuthResponseData { Token = "t", ExpiresAt = Now + 10 });
        var flow = new Flow { Session = valid };
        GoogleSdkRuntime.Register(flow);
        // A valid session is enough for online features, but payments also need the billing
        // bridge.
        Assert.Equal((true, false), (GoogleSdkRuntime.CanUseOnlineFeatures, GoogleSdkRuntime.CanUsePayments));
        flow.HasBillingBridge = true;
        Assert.True(GoogleSdkRuntime.CanUsePayments);

        CloudSaveRequests.MarkCloudSaveDirty("lives");
        // Suppression is counted, not a flag: two calls with true need two with false before
        // requests pass again. The third false finds the depth at 0 and must leave it there; at -1
        // the next suppression would only bring it back to 0.
        GoogleSdkRuntime.SuppressCloudSaveNotifications(true);
        GoogleSdkRuntime.SuppressCloudSaveNotifications(true);
        GoogleSdkRuntime.SaveCloudSaveNow("suppressed");
        GoogleSdkRuntime.SuppressCloudSaveNotifications(false);
        GoogleSdkRuntime.MarkCloudSaveDirty("still suppressed");
        GoogleSdkRuntime.SuppressCloudSaveNotifications(false);
        GoogleSdkRuntime.SuppressCloudSaveNotifications(false);
        Assert.Equal(0, GoogleSdkRuntime.SuppressDirtyDepth);
        CloudSaveRequests.SaveCloudSaveNow("level end");
        Assert.Equal(["dirty:lives", "now:level end"], flow.Marks);

        // Unregistering a flow that is not the current one is ignored, so a late teardown of an
        // old flow cannot remove its replacement.
        GoogleSdkRuntime.Unregister(new Flow());
        Assert.Same(flow, GoogleSdkRuntime.BootstrapFlow);
        GoogleSdkRuntime.Unregister(flow);
        CloudSaveRequests.MarkCloudSaveDirty("after");
        Assert.Equal(2, flow.Marks.Count);
    }

    /// <summary>
    /// The legacy path needs a development host and is taken unless both a valid token and billing
    /// are present. With both, as in the last row, purchases must go through server orders.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    public void LegacyEditorPurchaseOnlyOnADevelopmentHostWithoutServerOrders(bool developmentHost, bool validToken, bool billing, bool legacy)
    {
        var session = new JwtSession();
        if (validToken) session.UpdateFromAuth(new AuthResponseData { Token = "t", ExpiresAt = Now + 100 });
        GoogleSdkRuntime.IsDevelopmentHost = developmentHost;
        GoogleSdkRuntime.Register(new Flow { Session = session, HasBillingBridge = billing });
        Assert.Equal(legacy, GoogleSdkRuntime.UseLegacyEditorPurchase);
    }
}
