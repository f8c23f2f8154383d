using System.Diagnostics;
using Skedra.Game.Frame.Save;
using System.Numerics;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;
using System.Collections;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Engine;
using Skedra.Game.Frame.Analytics;

namespace Skedra.Game.Frame.Startup;

/// <summary>What the start-up of one game keeps: the root initializer, the loading screen and its tasks, the system message panel, consent, monetization and the network check.</summary>
public sealed class StartupState
{
    // GameRestart
    internal Action? RestartHostStart;

    // Initializer
    internal Initializer? initializer;
    internal bool modulesStarted;

    // GameLoading
    internal readonly List<LoadingTask> loadingTasks = [];
    internal bool isReadyToHide;
    internal string loadingMessage = string.Empty;
    internal GameLoading? gameLoadingInstance;
    internal IReadOnlyList<string> SceneOrder = ["Init", "Menu", "Game"];
    internal int LoadingSceneBuildIndex = -1;
    internal IOnlineStartup OnlineStartup = CompletedOnlineStartup.Instance;
    internal ILoadingView? LoadingView;
    internal Func<string, string> LocalizedText = key => key;

    // SystemMessage
    internal SystemMessage? systemMessageInstance;

    // Monetization
    internal MonetizationSettings? monetizationSettings;
    internal bool monetizationActive;
    internal bool monetizationDebugMode;
    internal bool monetizationVerboseLogging;

    // ConsentData
    internal bool IsConsentGiven;
    internal ATTStatus ATTStatus;

    // SaveInitModule
    internal bool ForceCleanStart;

    // MonetizationSDKBehavior
    internal Action<MonetizationSettings>? StoreManagerInit;

    // NetworkCheckPopup
    internal bool forceCheck;

    // StartupTimeline
    internal readonly List<(string Name, double Seconds)> timelineMarks = new();

    // GameLoading
    internal string? LoadingSceneName;
    internal Func<double> SecondsSinceLaunch = GameLoading.DefaultSecondsSinceLaunch;
}
