using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Frame.DevPanel;

/// <summary>Whether the testers' panel exists at all. Off in what ships; <c>--dev-panel</c> turns it on.</summary>
public sealed class DevPanelSettings
{
    public bool isEnabled { get; set; }

    /// <summary>Reads the settings file; a missing or broken file leaves the panel off.</summary>
    public static DevPanelSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Dev Panel settings file {Path.GetFileName(path)} was not found; the panel stays off.");
            return new DevPanelSettings();
        }
        try
        {
            return JsonSerializer.Deserialize<DevPanelSettings>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) ?? new DevPanelSettings();
        }
        catch (JsonException e)
        {
            Log.Error($"{Path.GetFileName(path)}: {e.Message}; the panel stays off.");
            return new DevPanelSettings();
        }
    }
}

/// <summary>The panel's switch, read once at start-up from the linked settings.</summary>
[StaticUnload]
public static class DevPanelEnabler
{
    private static DevPanelState State => GameContext.Current.Service<DevPanelState>();

    private static DevPanelSettings? settings { get => State.settings; set => State.settings = value; }

    /// <summary>Set by the host's <c>--dev-panel</c>: the panel shows whatever the settings say.</summary>
    public static bool ForceEnabled { get => State.ForceEnabled; set => State.ForceEnabled = value; }

    public static DevPanelSettings? Settings => settings;
    public static bool IsActive { get => State.IsActive; private set => State.IsActive = value; }

    public static event Action<bool>? StateChanged { add => State.StateChanged += value; remove => State.StateChanged -= value; }

    public static void LinkSettings(DevPanelSettings linked)
    {
        settings = linked;
        if (ForceEnabled) linked.isEnabled = true;
        UpdateState();
    }

    public static void UpdateState()
    {
        var enabled = settings?.isEnabled ?? false;
        if (enabled == IsActive) return;
        IsActive = enabled;
        State.StateChanged?.Invoke(enabled);
    }

    public static void UnloadStatic()
    {
        settings = null;
        IsActive = false;
        State.StateChanged = null;
    }
}
