using System.Collections;
using Skedra.Game.Frame.Startup;
using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>The online layer of one game: its clock, the bootstrap flow and its dirty-suppression, the sign-in bridge, the loading view and the cloud-save requests.</summary>
public sealed class OnlineState
{
    // OnlineTime
    internal TimeProvider Provider = TimeProvider.System;

    // GoogleSdkRuntime
    internal int suppressDirtyDepth;
    internal bool listening;
    internal IGoogleSdkBootstrapFlow? BootstrapFlow;
    internal bool IsDevelopmentHost;

    // GoogleIdSignInBridge
    internal GoogleIdSignInBridge? instance;

    // LoadingView
    internal LoadingViewProxy? Instance;
    internal LoadingGraphics? SceneLoadingGraphics;

    // CloudSaveRequests
    internal Action<string>? DirtyMarked;
    internal Action<string>? SaveNowRequested;
    internal string? LastReason;

    // GoogleSdkBootstrapFlow
    internal GoogleSdkBootstrapFlow? bootstrapFlow;
    internal Func<GoogleSdkLocalConfig, INetworkClient>? NetworkClientFactory;
    internal Func<GoogleSdkLocalConfig, ILoginProvider>? LoginProviderFactory;
    internal Func<ICloudSaveAdapter>? CloudSaveAdapterFactory;
    internal Action<string>? bootstrapLoadScene;
    internal IBootstrapStep? BillingStep;
    internal IBootstrapStep? OrderRecoveryStep;
    internal Func<IPlatformBilling?>? BillingFactory;
    internal Func<IGameRewardAdapter>? RewardAdapterFactory;
    internal Func<IRechargeGameAdapter>? RechargeGameFactory;

    // ServerReachability
    internal bool serverSilent;

    // AccountLocalState
    internal readonly List<string> AccountPreferenceKeys = new();
}
