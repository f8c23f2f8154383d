using Skedra.Engine;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Pages;

/// <summary>
/// Looks at one page of the game scene without playing to it: the usual start-up, the game scene at the
/// highest level reached, and half a second later the named page opened over it. On a scratch copy of the
/// save: the previews lock a life and spend lives to show their pages.
/// </summary>
public sealed class PagePreview : Component
{
    public const string PREFIX = "pages-";
    public static readonly string[] Pages = ["game", "complete", "gameover", "settings", "quit", "addlives", "overlay", "announce", "purchase", "pureward"];

    private float wait = 0.5f;

    public string Page { get; private set; } = "";

    /// <summary>Makes the start-up end in the preview "pages-NAME"; false when NAME is no page.</summary>
    public static bool Apply(StartupOptions options, string scene)
    {
        var page = scene.StartsWith(PREFIX, StringComparison.Ordinal) ? scene[PREFIX.Length..] : "";
        if (Array.IndexOf(Pages, page) < 0) return false;
        DirectStart.Apply(options, null, new OpenInGameScene(page));
        return true;
    }

    protected override void Update()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        Enabled = false;
        switch (Page)
        {
            case "complete": UIController.ShowPage<UIComplete>(); break;
            case "gameover": UIController.ShowPage<UIGameOver>(); break;
            case "settings": UIController.ShowPage<UISettings>(); break;
            case "quit": UILevelQuitPopUp.Show(_ => { }); break;
            case "addlives": LivesSystem.TakeLife(3); UIAddLivesPanel.Show(null); break;
            case "overlay": Overlay.Show(0.3f, null, showLoadingAnimation: true); break;
            case "announce": PreviewAnnouncements(); break;
            case "pureward":
                Progression.Rewards.UIRewardsConfirmation.Display(new PowerUps.PUReward
                {
                    powerUps = [new() { powerUpType = PowerUps.PUType.Hammer, amount = 3 }, new() { powerUpType = PowerUps.PUType.Magnet, amount = 1 }, new() { powerUpType = PowerUps.PUType.FreezeTimer, amount = 2 }],
                }.GetRewardPreviews());
                break;
            case "purchase":
                if (PowerUps.PUController.Database?.powerUps.FirstOrDefault() is { } first) PUUIPurchasePanel.Show(first);
                break;
        }
    }

    /// <summary>Every mechanic's and power-up's card in turn, without marking any as seen.</summary>
    private static void PreviewAnnouncements()
    {
        var database = GameData.Data?.LevelDatabase;
        if (database == null) return;
        foreach (var settings in PowerUps.PUController.Database?.powerUps ?? []) Mechanics.FeatureAnnouncements.Register(settings.announcementPopupData);
        foreach (var entry in database.Effects) Mechanics.FeatureAnnouncements.Register(entry.AnnouncementPopupData);
        foreach (var entry in database.GateEffects) Mechanics.FeatureAnnouncements.Register(entry.AnnouncementPopupData);
        FeatureAnnouncementPopup.ShowRegistered();
    }

    /// <summary>Adds the preview to the game scene once it has loaded.</summary>
    private sealed class OpenInGameScene(string page) : LoadingTask
    {
        protected override void OnTaskActivated()
        {
            var scenes = EngineHost.Current.Scenes;
            void OnLoaded(Scene scene)
            {
                if (scene.Name != GameConsts.SCENE_GAME) return;
                scenes.SceneLoaded.Remove(OnLoaded);
                new SceneObject("Preview").AddComponent<PagePreview>().Page = page;
            }
            scenes.SceneLoaded.Add(OnLoaded);
            CompleteTask(CompleteStatus.Completed);
        }
    }
}
