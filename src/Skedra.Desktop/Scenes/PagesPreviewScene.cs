using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;

namespace Skedra.Desktop;

/// <summary>
/// Looks at one page of the game scene without playing to it: "pages-NAME" starts the services the pages
/// read, builds level 1 with its pages and, after half a second, opens the named page over it.
/// </summary>
internal static class PagesPreviewScene
{
    public const string Prefix = "pages-";
    public static readonly string[] Pages = { "game", "complete", "gameover", "settings", "quit", "addlives", "overlay" };

    public static void Register(EngineHost host)
    {
        foreach (var page in Pages) host.Scenes.Register(Prefix + page, _ => Build(page));
    }

    private static void Build(string page)
    {
        StartServices();
        ActiveSession.Current.SetLevelIndex(ActiveSession.Current.MaxReachedLevelIndex);
        LivesSystem.LockLife();
        GameScene.Build();
        new SceneObject("Preview").AddComponent<OpenLater>().Page = page;
    }

    private static void StartServices()
    {
        if (CurrencyController.IsInitialized) return;
        var scratch = UseScratchCopyOfSave();
        SaveController.Init(0f);
        // Added after the save system's exit hook, which waits for the last write, so it runs after it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        if (!Tween.IsInitialized) Tween.Init(Tween.DEFAULT_UPDATE_COUNT, Tween.DEFAULT_FIXED_UPDATE_COUNT, Tween.DEFAULT_LATE_UPDATE_COUNT, false);
        CurrencyController.Init(CurrencyDatabase.Load(ContentPaths.File("currencies.json")));
        LivesSystem.Init(JsonSerializer.Deserialize<LivesData>(File.ReadAllText(ContentPaths.File("lives.json"))));
        GameData.Data = GameData.Load(ContentPaths.Root!);
        if (!Skedra.Game.Frame.Audio.AudioController.IsInitialized) Skedra.Game.Frame.Audio.AudioController.Init(new Skedra.Game.Frame.Audio.AudioClips(), 4);
        var events = new SceneObject("EventSystem");
        events.DontDestroyOnLoad();
        events.AddComponent<Skedra.Engine.UI.EventSystem>();
    }

    /// <summary>
    /// The previews set the level, lock a life and spend lives to show their pages; they work on a copy of
    /// the save in a scratch directory, so looking at a page leaves the player's own save as it was.
    /// </summary>
    private static string UseScratchCopyOfSave()
    {
        var source = Path.Combine(Storage.PersistentDataPath, SaveController.SAVE_FILE_NAME);
        var scratch = Directory.CreateTempSubdirectory("skedra-preview-").FullName;
        if (File.Exists(source)) File.Copy(source, Path.Combine(scratch, SaveController.SAVE_FILE_NAME));
        Storage.Init(scratch);
        return scratch;
    }

    private sealed class OpenLater : Component
    {
        private float wait = 0.5f;
        public string Page = "";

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
            }
        }
    }
}
