/*
 * Sets up a headless engine host and puts the game's static controllers into a known state for
 * page tests. The constructor creates the host and the save environment, unloads whatever an
 * earlier test left in the statics, then fills them with one currency, a clock the test controls,
 * eight levels and a flow that only records calls. Dispose unloads the statics again and releases
 * the save environment. Because this state is static, two live fixtures would overwrite each
 * other, so each test disposes its own before another is built.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Frame.Save;
using Skedra.Game.Tests.Frame.UI;

namespace Skedra.Game.Tests.Pages;

/// <summary>A headless engine with saves, coins, lives, a small level list and a recording flow behind the pages.</summary>
public sealed class PagesFixture : IDisposable
{
    private readonly SaveTestEnvironment env;

    public PagesFixture(int coins = 100)
    {
        Host = PageTestKit.NewHost();
        env = new SaveTestEnvironment();
        SaveController.Init(0f);
        RemoteConfigController.UnloadStatic();
        CloudSaveRequests.UnloadStatic();
        ActiveSession.UnloadStatic();
        CurrencyController.UnloadStatic();
        LivesSystem.UnloadStatic();
        SettingsSwitches.UnloadStatic();
        CurrencyController.Init(new CurrencyDatabase
        {
            currencies = new[] { new Currency { currencyType = CurrencyType.Coins, defaultAmount = coins } },
        });
        // The lambda reads Now on each call, so a test that sets Now moves the time lives are
        // counted by without another Init.
        LivesSystem.Clock = () => Now;
        LivesSystem.Init(new LivesData());
        // Indexes 0 to 6 are Normal and index 7 is Hard, and the map data has one entry for each
        // of these two types.
        Levels = new LevelDatabase
        {
            Levels =
            {
                new LevelData { Type = LevelType.Normal }, new LevelData { Type = LevelType.Normal },
                new LevelData { Type = LevelType.Normal }, new LevelData { Type = LevelType.Normal },
                new LevelData { Type = LevelType.Normal }, new LevelData { Type = LevelType.Normal },
                new LevelData { Type = LevelType.Normal }, new LevelData { Type = LevelType.Hard },
            },
            MapLevelDatas =
            {
                new MapLevelData { LevelType = LevelType.Normal, MarkerTemplate = MapLevelBehavior.TEMPLATE_NORMAL, Lable = "" },
                new MapLevelData { LevelType = LevelType.Hard, MarkerTemplate = MapLevelBehavior.TEMPLATE_HARD, Lable = "HARD", Icon = "skull", TextColor = new Color(1f, 0.35f, 0.35f) },
            },
        };
        ActiveSession.Levels = Levels;
        // Flow is made by its property initializer, which runs before the constructor body, so it
        // already exists here.
        PageFlow.Current = Flow;
        // The pages are looked at mid-level: play has begun unless a test says otherwise.
        UILevelQuitPopUp.LevelStarted = () => LevelStarted;
    }

    public bool LevelStarted { get; set; } = true;

    public DateTime Now { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    public EngineHost Host { get; }
    public LevelDatabase Levels { get; }
    public RecordingFlow Flow { get; } = new();

    public void Dispose()
    {
        PageFlow.UnloadStatic();
        UISettings.UnloadStatic();
        UIGame.UnloadStatic();
        UILevelQuitPopUp.UnloadStatic();
        ActiveSession.Levels = null;
        ActiveSession.UnloadStatic();
        CurrencyController.UnloadStatic();
        LivesSystem.UnloadStatic();
        // The test clock captures this fixture; left in place, it would hand later tests a time
        // that stands still.
        LivesSystem.Clock = () => DateTime.UtcNow;
        SettingsSwitches.UnloadStatic();
        UIController.UnloadStatic();
        // Released last, so the unloads above still run with the save environment in place.
        env.Dispose();
    }
}

public sealed class RecordingFlow : IGameFlow
{
    /// <summary>
    /// Holds method names in call order, so a test can check the sequence and repeats as well as
    /// the presence of a call.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Play() => Calls.Add("Play");
    public void Replay() => Calls.Add("Replay");
    public void NextLevel() => Calls.Add("NextLevel");
    public void LoadMenu() => Calls.Add("LoadMenu");
    public void Exit() => Calls.Add("Exit");
}
