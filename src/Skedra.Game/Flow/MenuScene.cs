using Skedra.Engine;

namespace Skedra.Game.Flow;

/// <summary>Builds the "Menu" scene: the menu controller and its pages.</summary>
public static class MenuScene
{
    /// <summary>Makes the menu's pages; the interface layer sets it.</summary>
    public static Func<IMenuView?> ViewFactory { get; set; } = () => null;

    public static MenuController Build()
    {
        var controller = new SceneObject("Menu Controller").AddComponent<MenuController>();
        controller.Init(ViewFactory());
        return controller;
    }

    public static void Register(EngineHost host) => host.Scenes.Register(GameConsts.SCENE_MENU, _ => Build());
}
