using Skedra.Game.Content;
using Skedra.Game.Progression.Currencies;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.Save;
using Skedra.Game.Mechanics;
using Skedra.Game.Online;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Flow;

/// <summary>The session of one game: the game and menu controllers, the level being played and the level set, the scenes' view factories and the flow's sound and scene hooks.</summary>
public sealed class SessionState
{
    // GameController
    internal GameController? gameController;
    internal bool isGameActivated;
    internal bool isGameFinished;
    internal bool isRevived;
    internal Routine? pendingLoseRoutine;
    internal Action<string> loadScene = name => EngineHost.Current.Scenes.LoadScene(name);
    internal Action<string>? gameSound;
    internal Action<float, float>? fadeMusic;


    // ActiveSession
    internal ActiveSession? activeSession;
    internal LevelDatabase? levels;


    // GameData
    internal GameData? gameData;


    // MenuController
    internal MenuController? menuController;


    // MenuScene
    internal Func<IMenuView?> menuViewFactory = () => null;


    // GameScene
    internal Func<IGameFlowView?> gameSceneViewFactory = () => null;
}
