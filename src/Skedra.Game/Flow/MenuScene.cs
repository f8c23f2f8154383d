/*
 * Assembles the menu scene when the scene loader asks for it by name. Build creates the skins
 * first, then the menu controller with the view from ViewFactory, and initialises the skin store
 * last, because it needs both the skins and a page looked up after the view is made.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Skins;
using Skedra.Game.Progression.SkinStore;
using Skedra.Game.Frame;

namespace Skedra.Game.Flow;

/// <summary>Builds the "Menu" scene: the menu controller and its pages.</summary>
public static class MenuScene
{
    private static SessionState State => GameContext.Current.Service<SessionState>();

    /// <summary>Makes the menu's pages; the interface layer sets it.</summary>
    public static Func<IMenuView?> ViewFactory { get => State.menuViewFactory; set => State.menuViewFactory = value; }

    public static MenuController Build()
    {
        // Without loaded board content a new BlocksVisualsData stands in, so a failed content load
        // does not stop the menu here.
        var skins = SkinContent.CreateController(GameData.Data?.Board?.Visuals ?? new BlocksVisualsData());
        var store = new SceneObject("Skin Store Controller").AddComponent<SkinStoreController>();
        var controller = new SceneObject("Menu Controller").AddComponent<MenuController>();
        controller.Init(ViewFactory());
        store.StoreUI = UIController.Instance != null && UIController.HasPage<UISkinStore>() ? UIController.GetPage<UISkinStore>() : null;
        // SkinContent.Current must be set by now, as a null would throw here.
        store.Init(skins, SkinContent.Current!.Store);
        return controller;
    }

    public static void Register(EngineHost host) => host.Scenes.Register(GameConsts.SCENE_MENU, _ => Build());
}
