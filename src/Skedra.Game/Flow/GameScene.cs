using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Progression.Skins;
using Skedra.Game.Frame;

namespace Skedra.Game.Flow;

/// <summary>Builds the "Game" scene: the game controller, which brings up the board and the pages of one attempt.</summary>
public static class GameScene
{
    private static SessionState State => GameContext.Current.Service<SessionState>();

    /// <summary>Makes the pages of the game scene; the interface layer sets it, a bare board plays without.</summary>
    public static Func<IGameFlowView?> ViewFactory { get => State.gameSceneViewFactory; set => State.gameSceneViewFactory = value; }

    public static GameController Build()
    {
        var skins = SkinContent.CreateController(GameData.Data?.Board?.Visuals ?? new BlocksVisualsData());
        BoardLook.Style = skins.GetSelectedSkin<LevelSkinDatabase, LevelSkinData>()?.look ?? BoardLook.DefaultStyle;
        var controller = new SceneObject("Game Controller").AddComponent<GameController>();
        controller.Init(ViewFactory());
        return controller;
    }

    public static void Register(EngineHost host) => host.Scenes.Register(GameConsts.SCENE_GAME, _ => Build());
}
