/*
 * Connects the four action buttons of the developer panel to the running game and the session.
 * AttachTo adds the component and binds it once per call, so attaching twice would make each click
 * act twice. Clicks go through Close, and the level steps continue into Jump.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.DevPanel;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Flow;

/// <summary>Previous, next, fail and complete for testers; each closes the panel afterwards.</summary>
public sealed class DevPanelGameButtons : Component
{
    public Button? nextLevelButton { get; private set; }
    public Button? prevLevelButton { get; private set; }
    public Button? failLevelButton { get; private set; }
    public Button? completeLevelButton { get; private set; }
    public DevPanel? devPanel { get; private set; }

    /// <summary>Gives the panel's four buttons their game actions.</summary>
    public static DevPanelGameButtons AttachTo(DevPanel panel)
    {
        var buttons = panel.SceneObject.AddComponent<DevPanelGameButtons>();
        var actions = panel.ActionButtons;
        // The panel must supply its buttons in this order; fewer than four throws.
        buttons.Bind(panel, prev: actions[0], next: actions[1], fail: actions[2], complete: actions[3]);
        return buttons;
    }

    private void Bind(DevPanel panel, Button prev, Button next, Button fail, Button complete)
    {
        devPanel = panel;
        prevLevelButton = prev;
        nextLevelButton = next;
        failLevelButton = fail;
        completeLevelButton = complete;
        prev.OnClick.Add(() => Close(() => Jump(-1)));
        next.OnClick.Add(() => Close(() => Jump(+1)));
        fail.OnClick.Add(() => Close(() => GameController.Instance?.GameOver(true, 0f)));
        complete.OnClick.Add(() => Close(() => GameController.Instance?.GameComplete()));
    }

    private void Close(Action action)
    {
        // The panel is disabled last, so it stays open if the action throws.
        UISounds.PlayButton();
        action();
        devPanel?.DisablePanel();
    }

    /// <summary>Counts the level as done for the session's bookkeeping, moves the number, and reloads the game scene.</summary>
    public static void Jump(int step)
    {
        var session = ActiveSession.Current;
        // Must run before SetLevelIndex, because it compares and records completion for the
        // current number. Stepping back from 0 stays at 0 and reloads that level.
        session.OnLevelCompleted();
        session.SetLevelIndex(Math.Max(0, session.DisplayLevelIndex + step));
        Overlay.Show(0.3f, () => GameController.Unload(() =>
        {
            // A life is held before the game scene loads, as DirectStart does.
            LivesSystem.LockLife();
            GameController.LoadScene(GameConsts.SCENE_GAME);
        }));
    }
}
