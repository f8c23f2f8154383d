using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// Enter and Escape on the pages: Enter presses the confirming button of the topmost dialog, Escape its closing
/// button; with no dialog open, Escape calls <see cref="OpenSettings"/> (the game page's settings). A button is
/// pressed only where a pointer could press it: shown, active and interactable.
/// </summary>
public sealed class DialogKeys : Component
{
    /// <summary>What Escape does when no dialog is open; null does nothing.</summary>
    public Func<bool>? OpenSettings { get; set; }

    /// <summary>
    /// The one button an overlay over the page waits for (a tutorial's lifted button over a dimmed board): Enter
    /// presses it when no dialog is open, since the board and the other keys are shut out meanwhile.
    /// </summary>
    public Func<Button?>? OverlayConfirm { get; set; }

    // The host as well as the frame: a new host (a new run, a test) counts its frames from zero again.
    private static (EngineHost? Host, int Frame) answered;

    /// <summary>
    /// True in the frame a key pressed a button here: the board's keys leave that frame alone, or the Enter that
    /// chose a power-up over the dimmed board would at once also pick a block with it.
    /// </summary>
    public static bool AnsweredThisFrame => answered == (EngineHost.Current, EngineHost.Current.Time.FrameCount);

    protected override void Update()
    {
        var keys = EngineHost.Current.Input.KeysPressed;
        if (keys.Count == 0 || UIController.Instance is not { } controller)
        {
            return;
        }

        foreach (var key in keys)
        {
            if (key is not (Key.Enter or Key.Escape))
            {
                continue;
            }

            var dialog = Topmost(controller);
            var button = dialog == null ? null : key == Key.Enter ? dialog.ConfirmButton : dialog.CloseButton;
            if (button != null && Pressable(button))
            {
                Answer(button);
                return;
            }

            if (dialog == null && key == Key.Escape && (OpenSettings?.Invoke() ?? false))
            {
                return;
            }

            if (dialog == null && key == Key.Enter && controller.PopupWindows.Count == 0 && OverlayConfirm?.Invoke() is { } waited && Pressable(waited))
            {
                Answer(waited);
                return;
            }
        }
    }

    /// <summary>The newest open popup that answers keys, else a shown page that does.</summary>
    private static IKeyboardDialog? Topmost(UIController controller)
    {
        for (int i = controller.PopupWindows.Count - 1; i >= 0; i--)
        {
            if (controller.PopupWindows[i] is IKeyboardDialog { } popup && controller.PopupWindows[i].IsOpened)
            {
                return popup;
            }
        }

        if (controller.PopupWindows.Count > 0)
        {
            // A popup that does not answer keys is in front: the pages behind it must not answer either.
            return null;
        }

        IKeyboardDialog? found = null;
        foreach (var page in controller.Pages)
        {
            if (page is IKeyboardDialog dialog && page.IsPageDisplayed)
            {
                found = dialog;
            }
        }

        return found;
    }

    private static void Answer(Button button)
    {
        answered = (EngineHost.Current, EngineHost.Current.Time.FrameCount);
        button.OnClick.Raise();
    }

    private static bool Pressable(Button button) =>
        button.SceneObject.ActiveInHierarchy && button.IsInteractable();
}
