using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Online;

/// <summary>A short floating message over everything. The text is shown as plain text, never as markup.</summary>
public static class TopLayerView
{
    public const float Duration = 2.5f;

    public static void FloatingText(string key) => FloatingTextRaw(ConfigCtrl.GetStringByKey(key));

    public static void FloatingTextRaw(string? message)
    {
        if (string.IsNullOrEmpty(message)) return;
        SystemMessage.ShowMessage(message, Duration, plainText: true);
    }
}
