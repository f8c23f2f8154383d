using System.Globalization;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Online;

/// <summary>The open loading view: a title, a progress from 0 to 1 and a status line.</summary>
public sealed class LoadingViewProxy
{
    public const string DefaultTitle = "Preparing resources...";

    public string title = DefaultTitle;
    public float progress;
    public string statusText = "";

    public void SetProgress(float p)
    {
        progress = float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, 1f);
        Refresh();
    }

    public void SetStatusText(string? t)
    {
        statusText = t ?? "";
        Refresh();
    }

    public void RefreshView() => Refresh();

    /// <summary>Shows the state on the bound loading screen, or else on the system loading panel.</summary>
    public void Refresh()
    {
        LoadingView.RaiseRefreshed(progress, statusText);
        var screen = LoadingView.SceneLoadingGraphics;
        if (screen != null && !screen.IsDestroyed)
        {
            screen.SetVisible(true);
            screen.SetLoadingState(progress, FirstNonEmpty(statusText, title, DefaultTitle));
            return;
        }
        SystemMessage.ChangeLoadingMessage(PanelMessage());
    }

    /// <summary>"title 34%", then the status on its own line when there is one.</summary>
    public string PanelMessage()
    {
        var percent = Math.Round(progress * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
        var message = FirstNonEmpty(title, DefaultTitle) + " " + percent;
        return string.IsNullOrEmpty(statusText) ? message : message + "\n" + statusText;
    }

    private static string FirstNonEmpty(params string?[] texts) => texts.FirstOrDefault(t => !string.IsNullOrEmpty(t)) ?? "";
}
