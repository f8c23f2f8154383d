using System.Numerics;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Frame;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Pages;

/// <summary>
/// The replaceable pieces of one game's pages: the flow they start levels through, how a level icon
/// is built, where the timer and the level state come from, whether the menu scene exists.
/// Hosts and tests set them.
/// </summary>
public sealed class GamePagesState
{
    // GiftCodeView: the one open view
    internal GiftCodeView? giftCodeView;

    // PageFlow
    internal IGameFlow Flow = new GameFlowEntry();

    // LevelPanel
    internal Func<SceneObject, string, SceneObject?> IconBuilder = LevelPanel.DefaultIcon;

    // UIGame
    internal Func<GameplayTimer?> TimerSource = UIGame.DefaultTimer;

    // UILevelQuitPopUp
    internal Func<bool> LevelStarted = UILevelQuitPopUp.DefaultLevelStarted;

    // UISettings
    internal Func<bool> MenuSceneExists = UISettings.DefaultMenuSceneExists;

    // SettingsSwitches
    internal readonly List<ISettingsSwitch> switches = new();

    // MenuSideButtons
    internal Action? OpenStore;
    internal Action? OpenGiftCode;
}
