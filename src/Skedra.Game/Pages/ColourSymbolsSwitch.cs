/*
 * Puts the colour-blind symbol setting on the settings page. The switch stores no state: IsOn and
 * Toggle work on ColourSymbolSettings.Enabled, and the setting's static Changed event is passed on
 * to the switch's listeners.
 */
using Skedra.Game.Board;
using Skedra.Game.Online;

namespace Skedra.Game.Pages;

/// <summary>The settings page's switch for the colour-blind symbols on blocks, gates and the other coloured pieces.</summary>
public sealed class ColourSymbolsSwitch : ISettingsSwitch
{
    public const string LABEL = "Colour-blind symbols";
    public const string CLOUD_SAVE_REASON = "accessibility";

    private Action? changed;

    public string Label => LABEL;

    public bool IsAvailable => true;

    public bool IsOn => ColourSymbolSettings.Enabled;

    public event Action? Changed
    {
        add
        {
            // Tested before the add, while null still means no listeners, so the static event is
            // hooked once however many listeners follow.
            if (changed == null) ColourSymbolSettings.Changed += OnChanged;
            changed += value;
        }
        remove
        {
            changed -= value;
            // The last listener's removal unhooks the static event, which would otherwise keep
            // this switch reachable.
            if (changed == null) ColourSymbolSettings.Changed -= OnChanged;
        }
    }

    /// <summary>Adds the switch once.</summary>
    public static void Register()
    {
        foreach (var existing in SettingsSwitches.All)
            if (existing is ColourSymbolsSwitch) return;
        SettingsSwitches.Register(new ColourSymbolsSwitch());
    }

    public void Toggle()
    {
        ColourSymbolSettings.Enabled = !ColourSymbolSettings.Enabled;
        CloudSaveRequests.MarkCloudSaveDirty(CLOUD_SAVE_REASON);
    }

    private void OnChanged(bool _) => changed?.Invoke();
}
