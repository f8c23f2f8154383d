/*
 * Signs the player in, prepares the online services in a fixed order and hosts their routines
 * afterwards. BeginBootstrap queues its caller and starts BootstrapRoutine, which gets a session
 * through EnsureJwtSessionReadyRoutine, settles whose local state is loaded, then runs billing,
 * the first cloud sync and order recovery before Complete calls the waiting callers. Redeeming and
 * purchases use the same session routine later. Routines hand results back through callbacks into
 * nullable locals and wait frame by frame until these are set. ResetAccount signs out, resets the
 * start-up flags and loads the first scene, so the whole run can begin again.
 */
using System.Collections;
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Online;

/// <summary>
/// The online start-up, one per process: legal bundle, silent sign-in (else the login screen), server
/// authentication, then the steps of billing, cloud save and order recovery, with progress on the loading
/// view. It owns the online services and is the task host of every online routine. Billing and order
/// recovery join through their slots (<see cref="BillingStep"/>, <see cref="OrderRecoveryStep"/>), where an
/// empty slot is logged as not configured, as offline play does; the cloud save runs when the game has given
/// its adapter (<see cref="CloudSaveAdapterFactory"/>).
/// </summary>
[StaticUnload]
public sealed partial class GoogleSdkBootstrapFlow : Component, IGoogleSdkBootstrapFlow
{
    /// <summary>
    /// The static properties of this class read and write this service of the current game context,
    /// so their values belong to that context and not to the class.
    /// </summary>
    private static OnlineState State => GameContext.Current.Service<OnlineState>();

    public const string ObjectName = "GoogleSdkBootstrapFlow";
    /// <summary>
    /// Handed to JwtSession.ShouldRefreshToken. When that says yes, a token that is still valid is
    /// not reused and a sign-in runs instead.
    /// </summary>
    public const long JwtRefreshWindowSeconds = 3600;
    /// <summary>
    /// Added to the request time-out, with a floor of 10 seconds: a timeoutSeconds of 15 gives a
    /// wait of 20 s, while 3 would give 8 and so becomes 10.
    /// </summary>
    public const float LegalBundleExtraWaitSeconds = 5f;
    public const float LoadingProgressCheckingGoogleBootstrap = 0.24f;
    public const float LoadingProgressFetchingLegal = 0.34f;
    public const float LoadingProgressCheckingGoogleAuth = 0.40f;
    public const string LegalTimedOut = "Load login legal bundle timed out.";
    public const string AuthBusy = "Authentication is busy. Please try again.";
    public const string SignOutFailed = "Sign out failed.";
    /// <summary>
    /// The longest a sign-out waits for the last upload; after it the sign-out goes ahead anyway.
    /// </summary>
    public const float SignOutUploadWaitSeconds = 10f;
    public const string SignInRequired = "Please sign in to redeem a gift code.";

    private static GoogleSdkBootstrapFlow? instance { get => State.bootstrapFlow; set => State.bootstrapFlow = value; }

    private GoogleSdkLocalConfig config = null!;
    private JwtSession jwtSession = null!;
    private GameServerApi gameServerApi = null!;
    private ILoginProvider loginProvider = null!;
    private ILegalLocaleProvider legalLocaleProvider = null!;
    /// <summary>
    /// Null when the game gave no cloud save adapter; callers then skip the cloud save.
    /// </summary>
    private CloudSaveService? cloudSaveService;
    /// <summary>
    /// Set at the very end of EnsureServices. The public accessors return null before that, so
    /// nobody outside sees half-built services.
    /// </summary>
    private bool initialized;
    private bool bootstrapStarted;
    private bool bootstrapCompleted;
    /// <summary>
    /// True while a sign-in is running. Other session requests wait for it to end, and a sign-out
    /// is refused meanwhile.
    /// </summary>
    private bool authFlowRunning;
    private bool billingReady;
    /// <summary>
    /// Callers of BeginBootstrap that wait for the running start-up. Complete calls them once; a
    /// sign-out drops them uncalled.
    /// </summary>
    private readonly List<Action> pendingBootstrapCompleted = new();

    /// <summary>Replaces the services the flow creates (tests: a fake transport, a scripted sign-in).</summary>
    public static Func<GoogleSdkLocalConfig, INetworkClient>? NetworkClientFactory { get => State.NetworkClientFactory; set => State.NetworkClientFactory = value; }

    public static Func<GoogleSdkLocalConfig, ILoginProvider>? LoginProviderFactory { get => State.LoginProviderFactory; set => State.LoginProviderFactory = value; }

    /// <summary>The game's half of the cloud save; without it the cloud save is off.</summary>
    public static Func<ICloudSaveAdapter>? CloudSaveAdapterFactory { get => State.CloudSaveAdapterFactory; set => State.CloudSaveAdapterFactory = value; }

    /// <summary>Billing's start-up: it connects to the store; on success <see cref="HasBillingBridge"/> is true.</summary>
    public static IBootstrapStep? BillingStep { get => State.BillingStep; set => State.BillingStep = value; }

    /// <summary>Finishes the orders a previous run left open (paid at the store, not yet granted).</summary>
    public static IBootstrapStep? OrderRecoveryStep { get => State.OrderRecoveryStep; set => State.OrderRecoveryStep = value; }

    /// <summary>Called with "Init" after an account reset; the start-up scene by default.</summary>
    public static Action<string>? LoadScene { get => State.bootstrapLoadScene; set => State.bootstrapLoadScene = value; }

    /// <summary>
    /// Hides a component that has been destroyed but is still referenced, so that callers and
    /// EnsureInstance treat it as absent.
    /// </summary>
    public static GoogleSdkBootstrapFlow? Instance => instance is { IsDestroyed: false } ? instance : null;

    public JwtSession? Session => initialized ? jwtSession : null;

    public GoogleSdkLocalConfig? Config => initialized ? config : null;

    public GameServerApi? Api => initialized ? gameServerApi : null;

    public CloudSaveService? CloudSave => initialized ? cloudSaveService : null;

    /// <summary>
    /// Reflects the start-up step's result: false before that step, and after it failed or timed
    /// out.
    /// </summary>
    public bool HasBillingBridge => billingReady;

    public bool IsBootstrapCompleted => bootstrapCompleted;

    public bool IsBootstrapStarted => bootstrapStarted;

    /// <summary>
    /// Asks the session anew on each read, so it turns false when a 401 or a sign-out clears the
    /// token.
    /// </summary>
    public bool CanUseOnlineFeatures => initialized && jwtSession.HasValidToken;

    public LoginGateway? Gateway => LoginGateway.Existing;

    public static GoogleSdkBootstrapFlow EnsureInstance()
    {
        if (Instance is { } flow) return flow;
        var obj = new SceneObject(ObjectName);
        obj.DontDestroyOnLoad();
        return obj.AddComponent<GoogleSdkBootstrapFlow>();
    }

    /// <summary>
    /// Clears the shared slots and factories. The two steps must go as well: CreatePurchaseServices
    /// fills only empty slots, so an old step would otherwise stay in place for the next flow.
    /// </summary>
    public static void UnloadStatic()
    {
        instance = null;
        NetworkClientFactory = null;
        LoginProviderFactory = null;
        CloudSaveAdapterFactory = null;
        LoadScene = null;
        BillingStep = null;
        OrderRecoveryStep = null;
        BillingFactory = null;
        RewardAdapterFactory = null;
        RechargeGameFactory = null;
    }

    /// <summary>
    /// Three cases: after a finished start-up the callback runs at once; during one it only joins
    /// the queue; otherwise it is queued and the start-up begins. Many callers thus share one run.
    /// </summary>
    public void BeginBootstrap(Action? onCompleted)
    {
        EnsureServices();
        if (bootstrapCompleted)
        {
            onCompleted?.Invoke();
            return;
        }
        if (onCompleted != null) pendingBootstrapCompleted.Add(onCompleted);
        if (bootstrapStarted) return;
        bootstrapStarted = true;
        StartRoutine(BootstrapRoutine());
    }

    /// <summary>
    /// Passes on whether a session is usable now and leaves it to the cloud save what to do without
    /// one. Does nothing when no cloud save is configured.
    /// </summary>
    public void MarkCloudSaveDirty(string reason)
    {
        EnsureServices();
        cloudSaveService?.MarkDirty(this, reason, CanUseOnlineFeatures);
    }

    public void SaveCloudSaveNow(string reason)
    {
        EnsureServices();
        cloudSaveService?.SaveNow(this, reason, CanUseOnlineFeatures);
    }

    public void RedeemDetailed(string code, Action<ServiceResult<RedeemResponseData>?>? callback)
    {
        EnsureServices();
        // When no routine could be started nobody else would answer, so the callback gets null
        // here. Redeem treats null as a failure.
        if (StartRoutine(RedeemRoutine(code, callback)) == null) callback?.Invoke(null);
    }

    /// <summary>
    /// Redeems a code and grants what the server names through the reward service (the route of server
    /// rewards, as purchases use), then saves to the cloud at once with "redeem_reward".
    /// </summary>
    public void Redeem(string code, Action<bool, string>? callback) =>
        RedeemDetailed(code, result =>
        {
            // Covers null as well as a failed reply. The server's own message is preferred, and
            // the general text is used only when there is none.
            if (result is not { Success: true })
            {
                callback?.Invoke(false, string.IsNullOrEmpty(result?.ErrorMessage) ? ConfigCtrl.GetStringByKey(CustomLanguageKey.GiftCodeFailedRetry) : result.ErrorMessage);
                return;
            }
            // The comparison with true also catches a missing reward service. The server has
            // accepted the code by now, yet the caller is told of a failure because nothing was
            // granted.
            if (Rewards?.ApplyReward(result.Data?.Reward) != true)
            {
                callback?.Invoke(false, ConfigCtrl.GetStringByKey(CustomLanguageKey.GiftCodeInvalidReward));
                return;
            }
            SaveCloudSaveNow("redeem_reward");
            callback?.Invoke(true, "");
        });

    /// <summary>
    /// Never opens the login screen: a player without a usable session gets SignInRequired with
    /// status 0. The callback runs once, after the loop.
    /// </summary>
    private IEnumerator RedeemRoutine(string code, Action<ServiceResult<RedeemResponseData>?>? callback)
    {
        var result = default(ServiceResult<RedeemResponseData>);
        for (var attempt = 0; attempt < 2; attempt++)
        {
            bool? ready = null;
            // The second attempt follows a 401: the session was cleared, so sign in afresh.
            yield return EnsureJwtSessionReadyRoutine(allowInteractive: false, ok => ready = ok, requireFreshGoogleAuth: attempt > 0);
            if (ready != true)
            {
                result = ServiceResult<RedeemResponseData>.Fail(SignInRequired, 0, "");
                break;
            }
            result = null;
            gameServerApi.Redeem(this, new RedeemRequest { Code = code }, r => result = r);
            while (result == null) yield return null;
            // Only a 401 leads to the second attempt. After a second 401 the loop ends and that
            // answer is reported; if the fresh sign-in fails instead, SignInRequired replaces the
            // first 401.
            if (result.StatusCode != 401) break;
        }
        Log.Info($"GoogleSdkBootstrapFlow: redeem success={result?.Success} statusCode={result?.StatusCode} error={ServerLogSanitizer.OrEmpty(result?.ErrorMessage)}");
        callback?.Invoke(result);
    }

    public void SignOut(Action<bool, string>? callback) => ResetAccount(callback);

    /// <summary>
    /// The same path as SignOut: no account is chosen here, the current one is only signed out and
    /// the first scene loaded.
    /// </summary>
    public void SwitchAccount(Action<bool, string>? callback) => ResetAccount(callback);

    protected override void Awake()
    {
        // A second component removes its own object and returns before it registers or subscribes,
        // so the first one stays in charge.
        if (Instance != null && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad();
        GoogleSdkRuntime.Register(this);
        EnsureServices();
        SaveController.OnSaveCompleted += OnLocalSaveCompleted;
    }

    protected override void OnDestroy()
    {
        // A duplicate rejected in Awake ends here too. It never subscribed, and without this check
        // it would unregister the live flow and clear its reference.
        if (instance != this) return;
        // The event would otherwise go on calling this component after its destruction.
        SaveController.OnSaveCompleted -= OnLocalSaveCompleted;
        GoogleSdkRuntime.Unregister(this);
        instance = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Only losing the focus saves; gaining it does nothing.
        if (!hasFocus) SaveCloudSaveNow("application_pause");
    }

    protected override void OnApplicationQuit() => SaveCloudSaveNow("application_quit");

    // Not subject to the runtime's suppression: the local save that applying a download writes must go up too.
    private void OnLocalSaveCompleted() => MarkCloudSaveDirty("local_save");

    /// <summary>
    /// Called at the head of the public entry points and safe to repeat, since it builds once. The
    /// API needs the config and the session, and the cloud save and purchase services need the API,
    /// so the order must be kept. Factories are read here only and have to be set before the first
    /// call.
    /// </summary>
    private void EnsureServices()
    {
        if (initialized) return;
        config = GoogleSdkLocalConfig.Load();
        jwtSession = JwtSession.Load();
        gameServerApi = new GameServerApi(config, NetworkClientFactory?.Invoke(config) ?? new HttpNetworkClient(), jwtSession);
        loginProvider = LoginProviderFactory?.Invoke(config) ?? new GoogleLoginProvider(config);
        legalLocaleProvider = new SkedraLegalLocaleProvider();
        // No factory, or a factory that returns null, leaves the cloud save off for the life of
        // this flow.
        if (CloudSaveAdapterFactory?.Invoke() is { } adapter) cloudSaveService = new CloudSaveService(gameServerApi, adapter, config);
        CreatePurchaseServices();
        // The orders of one account are never another's to recover.
        AccountLocalState.KeepWithAccount(CachedOrderStore.CacheKey);
        initialized = true;
    }

    /// <summary>
    /// Does nothing when no loading view is open. Session requests made in the middle of play run
    /// through here too, so that is a normal case.
    /// </summary>
    private static void Progress(float progress, string key)
    {
        if (LoadingView.Instance is not { } view) return;
        view.SetProgress(progress);
        if (!string.IsNullOrEmpty(key)) view.SetStatusText(ConfigCtrl.GetStringByKey(key));
    }

    /// <summary>
    /// Runs once per start-up. Two exits do not call Complete: a failed sign-in with full
    /// configuration, and a switch of account that restarts the game. The callers in the queue are
    /// not called then.
    /// </summary>
    private IEnumerator BootstrapRoutine()
    {
        loginProvider.Initialize();
        Progress(LoadingProgressCheckingGoogleBootstrap, CustomLanguageKey.LoadingStatusCheckingGoogle);

        bool? ready = null;
        // Asks for a fresh sign-in, so a stored token alone does not let the player in, even while
        // it is valid.
        yield return EnsureJwtSessionReadyRoutine(allowInteractive: true, ok => ready = ok, requireFreshGoogleAuth: true);
        // Only a fully configured game is held back. Without the Google or server configuration
        // the session routine reports false at once, and the start-up goes on towards offline
        // play.
        if (ready != true && config.HasGoogleClientConfig && config.HasGameServerConfig)
        {
            Log.Warning("GoogleSdkBootstrapFlow: auth is not ready during bootstrap. Staying on login screen.");
            TopLayerView.FloatingText(CustomLanguageKey.GoogleLoginStatusFailed);
            yield break;
        }
        // Has to come before the cloud sync and the order recovery, which would otherwise work for
        // the new account on the previous owner's local state.
        if (ready == true && SwitchLocalStateTo(jwtSession.UserId)) yield break;

        Progress(0.72f, CustomLanguageKey.LoadingStatusPreparingServices);
        BootstrapStepResult? billingStarted = null;
        yield return RunStep("billing", BillingStep, "billing initialize failed. message=billing is not configured", r => billingStarted = r);
        billingReady = billingStarted is { Success: true };
        // Without a token there is nothing to sync or recover, so the game opens now. Billing has
        // had its step already and does not depend on the session.
        if (!jwtSession.HasValidToken)
        {
            Progress(0.98f, CustomLanguageKey.LoadingStatusEnteringGame);
            Complete();
            yield break;
        }
        Progress(0.86f, CustomLanguageKey.LoadingStatusSyncingAccount);
        if (cloudSaveService == null)
        {
            Log.Info("GoogleSdkBootstrapFlow: cloud save is not configured; first sync skipped.");
        }
        else
        {
            // No time limit: the sync always calls back, and the menu must not open on stale progress.
            var synced = false;
            cloudSaveService.TryInitialSync(this, () => synced = true);
            while (!synced) yield return null;
        }
        Progress(0.94f, CustomLanguageKey.LoadingStatusFinalizing);
        // Follows the first sync, so a recovered grant is added to progress that has been synced
        // already.
        yield return RunStep("order recovery", OrderRecoveryStep, "order recovery is not configured; skipped.", null);
        Progress(0.98f, CustomLanguageKey.LoadingStatusEnteringGame);
        Complete();
    }

    /// <summary>
    /// Another account than the local state's owner signed in: the game restarts with that account's own local
    /// state (or none), the owner's kept aside. True when the restart is on its way. The first account to
    /// sign in on unowned state takes it.
    /// </summary>
    private bool SwitchLocalStateTo(string userId)
    {
        if (!AccountLocalState.NeedsSwitch(userId))
        {
            AccountLocalState.ClaimIfUnowned(userId);
            return false;
        }
        // The switch is handed to the restart instead of being made here, where the old state is
        // still loaded. When the host cannot restart, the function is not carried out and the
        // start-up continues.
        if (!GameRestart.Request(() => AccountLocalState.SwitchTo(userId)))
        {
            // Without a restart the old state stays loaded; it must not change hands in memory.
            Log.Error($"GoogleSdkBootstrapFlow: {userId} signed in on the local state of {AccountLocalState.Owner}, and this host cannot restart the game; the state stays with its owner.");
            return false;
        }
        Log.Info($"GoogleSdkBootstrapFlow: account switched to {userId}; restarting with its own local state.");
        return true;
    }

    /// <summary>The wait for one answer at start-up: the request's own time-out and a margin.</summary>
    public float StartupWaitSeconds => Math.Max(10f, config.timeoutSeconds + LegalBundleExtraWaitSeconds);

    /// <summary>
    /// Runs one service's start-up step with the start-up's wait. Its failure or silence is logged and the
    /// start-up goes on: the service is then unavailable for this run, play is not.
    /// </summary>
    private IEnumerator RunStep(string name, IBootstrapStep? step, string notConfigured, Action<BootstrapStepResult>? done)
    {
        if (step == null)
        {
            Log.Info("GoogleSdkBootstrapFlow: " + notConfigured);
            done?.Invoke(BootstrapStepResult.Failed("not configured"));
            yield break;
        }
        BootstrapStepResult? result = null;
        var deadline = Time.RealTime + StartupWaitSeconds;
        // Only the first answer counts. After a time-out the result is set too, so a late answer
        // cannot change it.
        var routine = StartRoutine(step.Run(this, r => result ??= r));
        while (result == null && Time.RealTime < deadline) yield return null;
        if (result == null)
        {
            // Stops the step so that it does not run on beside the later ones.
            StopRoutine(routine);
            result = BootstrapStepResult.Failed("timed out");
            Log.Error($"GoogleSdkBootstrapFlow: {name} did not finish within {StartupWaitSeconds:0} s; going on without it.");
        }
        else if (!result.Value.Success) Log.Warning($"GoogleSdkBootstrapFlow: {name} failed at start-up. message={ServerLogSanitizer.OrEmpty(result.Value.Message)}");
        else Log.Info($"GoogleSdkBootstrapFlow: {name} ready.");
        done?.Invoke(result.Value);
    }

    /// <summary>
    /// The flags change before the callbacks run, so a callback that calls BeginBootstrap again is
    /// answered at once and does not start a second run.
    /// </summary>
    private void Complete()
    {
        bootstrapStarted = false;
        bootstrapCompleted = true;
        LoginGateway.Existing?.Hide();
        // Works on a copy with the list already emptied, because a callback may change the list,
        // for example by signing out.
        var callbacks = pendingBootstrapCompleted.ToArray();
        pendingBootstrapCompleted.Clear();
        foreach (var callback in callbacks) callback();
    }

    /// <summary>Makes sure of a usable session; <paramref name="callback"/> runs once with the outcome.</summary>
    public IEnumerator EnsureJwtSessionReadyRoutine(bool allowInteractive, Action<bool> callback, bool requireFreshGoogleAuth)
    {
        EnsureServices();
        // Answers false at once without loading the legal bundle, so an unconfigured game does not
        // wait here.
        if (!config.HasGoogleClientConfig || !config.HasGameServerConfig)
        {
            callback(false);
            yield break;
        }
        while (authFlowRunning) yield return null;

        Progress(LoadingProgressFetchingLegal, CustomLanguageKey.LoadingStatusFetchingLegal);
        ServiceResult<LoginLegalBundleResponseData>? legal = null;
        yield return LoadLegalBundle(r => legal = r);
        // LoadLegalBundle turns its own time-out into a failed result, so legal is set by now. A
        // failure does not end the routine; the login screen, if it is opened, shows the legal
        // error text.
        if (!legal!.Success)
            Log.Warning($"GoogleSdkBootstrapFlow: legal bundle load failed statusCode={legal.StatusCode} error={ServerLogSanitizer.OrEmpty(legal.ErrorMessage)} rawBody={ServerLogSanitizer.SanitizeJson(legal.RawBody)}");
        var bundle = legal.Success ? legal.Data : null;
        var legalStatus = legal.Success ? "" : ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginLegalFailed);
        var accepted = LoginLegalConsentStore.IsAccepted(bundle);
        Log.Info($"GoogleSdkBootstrapFlow: legal bundle processed success={legal.Success} hasBundle={bundle != null} policySetId={ServerLogSanitizer.OrEmpty(bundle?.PolicySetId)} accepted={accepted} documentCount={bundle?.Documents?.Count ?? 0}");

        bool outcome;
        if (accepted)
        {
            // Example: a purchase passes false for requireFreshGoogleAuth, so with a valid token
            // that is not due for refresh it goes on without any sign-in. The start-up passes true
            // and never takes this way out.
            if (!requireFreshGoogleAuth && jwtSession.HasValidToken && !jwtSession.ShouldRefreshToken(JwtRefreshWindowSeconds))
            {
                callback(true);
                yield break;
            }
            // Set on both sign-in paths and cleared before the callback, so the callback can ask
            // for a session or a sign-out itself.
            authFlowRunning = true;
            bool? silent = null;
            yield return SilentSignIn(bundle, ok => silent = ok);
            outcome = silent == true;
            if (!outcome && allowInteractive)
            {
                bool? interactive = null;
                yield return WaitForInteractiveGoogleAuth(ok => interactive = ok, bundle, legalStatus);
                outcome = interactive == true;
            }
            authFlowRunning = false;
            callback(outcome);
            yield break;
        }

        // A silent caller such as a gift code cannot obtain consent, so it fails here instead of
        // opening a screen.
        if (!allowInteractive)
        {
            callback(false);
            yield break;
        }
        authFlowRunning = true;
        Log.Info("GoogleSdkBootstrapFlow: opening interactive legal/login gateway.");
        bool? gateway = null;
        yield return WaitForInteractiveGoogleAuth(ok => gateway = ok, bundle, legalStatus);
        authFlowRunning = false;
        Log.Info($"GoogleSdkBootstrapFlow: interactive legal/login gateway completed success={gateway == true}");
        callback(gateway == true);
    }

    /// <summary>
    /// Always reports a non-null result, within StartupWaitSeconds.
    /// </summary>
    private IEnumerator LoadLegalBundle(Action<ServiceResult<LoginLegalBundleResponseData>> done)
    {
        var deadline = Time.RealTime + StartupWaitSeconds;
        ServiceResult<LoginLegalBundleResponseData>? result = null;
        var locale = legalLocaleProvider.GetLegalLocale();
        // An empty locale falls back to "en-US".
        gameServerApi.GetLoginLegalBundle(this, string.IsNullOrEmpty(locale) ? "en-US" : locale, r => result ??= r);
        while (result == null && Time.RealTime < deadline) yield return null;
        if (result == null)
        {
            Log.Error("GoogleSdkBootstrapFlow: LoadLoginLegalBundle timed out.");
            // A late answer finds the result already set and is ignored.
            result = ServiceResult<LoginLegalBundleResponseData>.Fail(LegalTimedOut, 0, "");
        }
        done(result);
    }

    /// <summary>
    /// Has no time limit of its own: it relies on the provider and the game server call each
    /// answering once. On a platform success, the outcome reported is the game server's.
    /// </summary>
    private IEnumerator SilentSignIn(LoginLegalBundleResponseData? bundle, Action<bool> report)
    {
        Progress(LoadingProgressCheckingGoogleAuth, CustomLanguageKey.LoadingStatusCheckingGoogle);
        PlatformSignInResult? signIn = null;
        loginProvider.TrySilentSignIn(this, r => signIn = r);
        while (signIn == null) yield return null;
        if (!signIn.Success)
        {
            Log.Info($"GoogleSdkBootstrapFlow: silent sign-in failed userCancelled={signIn.UserCancelled} noCredentialAvailable={signIn.NoCredentialAvailable} error={ServerLogSanitizer.OrEmpty(signIn.ErrorMessage)}");
            report(false);
            yield break;
        }
        yield return AuthenticateWithGameServer(signIn, bundle, report);
    }

    /// <summary>
    /// Once the login screen is shown, this ends only with a success; a cancelled or failed attempt
    /// leaves the screen up for another try. False is reported only when there is no gateway.
    /// </summary>
    private IEnumerator WaitForInteractiveGoogleAuth(Action<bool> report, LoginLegalBundleResponseData? bundle, string legalStatusMessage)
    {
        var gateway = LoginGateway.EnsureInstance();
        if (gateway == null)
        {
            report(false);
            yield break;
        }
        // The loading view makes room for the login screen and is opened again after the success,
        // so later progress has somewhere to show.
        LoadingView.CloseView();
        gateway.SetLegalBundle(bundle);
        var succeeded = false;
        var attemptRunning = false;
        gateway.Show(() =>
        {
            // Ignores further presses while an attempt runs. Its report clears the mark, so after
            // a cancel the next press starts a new attempt, and one success ends the wait above
            // all attempts.
            if (attemptRunning) return;
            attemptRunning = true;
            StartRoutine(InteractiveAttempt(gateway, bundle, ok => { attemptRunning = false; succeeded |= ok; }));
        }, legalStatusMessage);
        while (!succeeded) yield return null;
        gateway.Hide();
        LoadingView.OpenView();
        Progress(0.60f, CustomLanguageKey.GoogleLoginStatusSuccess);
        report(true);
    }

    private IEnumerator InteractiveAttempt(LoginGateway gateway, LoginLegalBundleResponseData? bundle, Action<bool> report)
    {
        PlatformSignInResult? signIn = null;
        loginProvider.SignInInteractively(this, r => signIn = r);
        while (signIn == null) yield return null;
        if (signIn.Success)
        {
            bool? authed = null;
            // The consent the player gave on the screen counts, not what the bundle said when the wait began.
            yield return AuthenticateWithGameServer(signIn, gateway.LegalBundle ?? bundle, ok => authed = ok);
            if (authed == true)
            {
                // The busy state is not cleared here, because the waiting routine hides the screen
                // next.
                gateway.SetStatusByKey(CustomLanguageKey.GoogleLoginStatusSuccess);
                report(true);
                yield break;
            }
            // The status text has been set by AuthenticateWithGameServer, which knows whether the
            // terms were refused; only the busy state and the floating message are left to do.
            gateway.SetBusy(false);
            TopLayerView.FloatingText(CustomLanguageKey.GoogleLoginStatusFailed);
            report(false);
            yield break;
        }
        // A cancel by the player changes the status text only; a real failure shows a floating
        // message too.
        gateway.SetStatusByKey(signIn.UserCancelled ? CustomLanguageKey.GoogleLoginStatusCanceled : CustomLanguageKey.GoogleLoginStatusFailed);
        gateway.SetBusy(false);
        if (!signIn.UserCancelled) TopLayerView.FloatingText(CustomLanguageKey.GoogleLoginStatusFailed);
        report(false);
    }

    /// <summary>
    /// Exchanges the platform's ID token and its nonce for a game server session. The consent sent
    /// along is read from the store at this moment, so an acceptance given just before on the login
    /// screen is included.
    /// </summary>
    private IEnumerator AuthenticateWithGameServer(PlatformSignInResult signIn, LoginLegalBundleResponseData? bundle, Action<bool> report)
    {
        var accepted = LoginLegalConsentStore.IsAccepted(bundle);
        Progress(0.46f, CustomLanguageKey.LoadingStatusVerifyingLogin);
        // Only the length of the ID token is logged, never any of its characters.
        Log.Info($"GoogleSdkBootstrapFlow: AuthenticateWithGameServer tokenLength={signIn.IdToken?.Length ?? 0} nonceLength={signIn.Nonce?.Length ?? 0} displayName={ServerLogSanitizer.OrEmpty(signIn.DisplayName)} acceptedTerms={accepted}");
        ServiceResult<AuthResponseData>? result = null;
        gameServerApi.AuthenticateWithGoogle(this, new GoogleAuthRequest
        {
            IdToken = signIn.IdToken,
            Nonce = signIn.Nonce,
            DisplayName = signIn.DisplayName,
            AcceptedTerms = accepted,
        }, r => result = r);
        while (result == null) yield return null;
        Log.Info($"GoogleSdkBootstrapFlow: /auth/google success={result.Success} statusCode={result.StatusCode} error={ServerLogSanitizer.OrEmpty(result.ErrorMessage)} rawBody={ServerLogSanitizer.SanitizeJson(result.RawBody)}");
        // A success without data counts as a failure, since there is no session to store. The
        // session is saved to disk at once and so is there for the next run.
        if (result.Success && result.Data != null)
        {
            jwtSession.UpdateFromAuth(result.Data);
            jwtSession.Save();
            Progress(0.60f, CustomLanguageKey.GoogleLoginStatusSuccess);
            report(true);
            yield break;
        }
        // This refusal means that the server's view of the consent differs from the local one. The
        // local consent is taken back, so the next session request finds the terms not accepted
        // and goes to the login screen rather than signing in silently.
        var refused = string.Equals(result.ErrorMessage, "terms_not_accepted", StringComparison.OrdinalIgnoreCase);
        if (refused)
        {
            Log.Warning("GoogleSdkBootstrapFlow: server requires legal consent, resetting local consent state.");
            LoginLegalConsentStore.SetAccepted(bundle, false);
            LoginGateway.EnsureInstance()?.SetLegalBundle(bundle);
        }
        // Only updates a screen that is already showing; during a silent sign-in there is none to
        // update.
        if (LoginGateway.Existing is { IsVisible: true } gateway)
            gateway.SetStatusByKey(refused ? CustomLanguageKey.GoogleLoginStatusPrompt : CustomLanguageKey.GoogleLoginStatusFailed);
        report(false);
    }

    /// <summary>
    /// Refuses during a sign-in, which could otherwise store a new session just after this one was
    /// cleared. Without unsaved changes, a usable session or a merged cloud state, the sign-out
    /// starts at once.
    /// </summary>
    private void ResetAccount(Action<bool, string>? callback)
    {
        EnsureServices();
        if (authFlowRunning)
        {
            callback?.Invoke(false, AuthBusy);
            return;
        }
        // Changes not yet uploaded go up with the leaving account's session first: the cloud keeps the
        // larger coin balance, so a spend that never reached it would come back at that account's next sign-in.
        if (cloudSaveService is { } cloud && CanUseOnlineFeatures && cloud.IsRemoteMerged && (cloud.IsDirty || cloud.IsUploading))
        {
            StartRoutine(UploadThenSignOut(cloud, callback));
            return;
        }
        SignOutNow(callback);
    }

    /// <summary>
    /// The upload needs the session token, so the sign-out must wait until it is done. A dead
    /// connection delays it by SignOutUploadWaitSeconds at most; changes that are still unsent are
    /// logged.
    /// </summary>
    private IEnumerator UploadThenSignOut(CloudSaveService cloud, Action<bool, string>? callback)
    {
        cloud.SaveNow(this, "sign_out", true);
        // Both conditions are watched, because a change made during an upload can leave the state
        // dirty when that upload ends.
        var deadline = Time.RealTime + SignOutUploadWaitSeconds;
        while ((cloud.IsUploading || cloud.IsDirty) && Time.RealTime < deadline) yield return null;
        if (cloud.IsDirty) Log.Warning("GoogleSdkBootstrapFlow: the last changes did not reach the cloud before sign-out.");
        SignOutNow(callback);
    }

    /// <summary>
    /// The platform signs out first, and the local session goes only after that succeeded. On a
    /// failure the token, the flags and the scene stay as they were, and the caller gets a message.
    /// </summary>
    private void SignOutNow(Action<bool, string>? callback)
    {
        loginProvider.Initialize();
        loginProvider.SignOut(this, result =>
        {
            if (result is not { Success: true })
            {
                callback?.Invoke(false, string.IsNullOrEmpty(result?.ErrorMessage) ? SignOutFailed : result!.ErrorMessage);
                return;
            }
            // Clearing alone would change only the session in memory; the save makes the next run
            // start without it too.
            jwtSession.Clear();
            jwtSession.Save();
            cloudSaveService?.ForgetAccount(this);
            // The waiting callers belong to the account that is leaving, so they are dropped. With
            // both start-up flags cleared, the next BeginBootstrap runs the whole start-up again.
            pendingBootstrapCompleted.Clear();
            bootstrapStarted = false;
            bootstrapCompleted = false;
            authFlowRunning = false;
            // Runs before the scene changes, so the caller's objects are still there when it is
            // told.
            callback?.Invoke(true, "");
            LoginGateway.Existing?.Hide();
            LoadingView.CloseView();
            (LoadScene ?? (name => Scenes.Load(name)))("Init");
        });
    }
}
