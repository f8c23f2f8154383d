using Skedra.Game.Frame;
namespace Skedra.Game.Pages;

/// <summary>One on/off switch of the settings page (sound, music, vibration), supplied by the module that owns it.</summary>
public interface ISettingsSwitch
{
    string Label { get; }
    /// <summary>False while the system behind the switch is not running; its row is then hidden and not counted.</summary>
    bool IsAvailable { get; }
    bool IsOn { get; }
    /// <summary>Turns the switch over (and marks the cloud save dirty with its own reason).</summary>
    void Toggle();
    /// <summary>Raised when the switch changes from anywhere.</summary>
    event Action? Changed;
}

/// <summary>The switches the settings page lists, in order; audio and haptics add theirs when they start.</summary>
[StaticUnload]
public static class SettingsSwitches
{
    private static GamePagesState State => GameContext.Current.Service<GamePagesState>();

    private static List<ISettingsSwitch> switches => State.switches;

    public static IReadOnlyList<ISettingsSwitch> All => switches;

    public static void Register(ISettingsSwitch settingsSwitch)
    {
        if (!switches.Contains(settingsSwitch)) switches.Add(settingsSwitch);
    }

    public static void UnloadStatic() => switches.Clear();
}
