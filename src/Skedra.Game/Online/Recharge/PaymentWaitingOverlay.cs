using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Online;

/// <summary>The blocking "please wait" panel over everything while a payment is under way.</summary>
public static class PaymentWaitingOverlay
{
    public static void Show(string? message)
    {
        if (!string.IsNullOrEmpty(message)) SystemMessage.ChangeLoadingMessage(message);
        SystemMessage.ShowLoadingPanel();
    }

    public static void Hide() => SystemMessage.HideLoadingPanel();
}
