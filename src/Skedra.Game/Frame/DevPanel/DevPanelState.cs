using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Frame.DevPanel;

/// <summary>The developer panel of one game: its settings, whether it is on and who listens.</summary>
public sealed class DevPanelState
{
    // DevPanelEnabler
    internal DevPanelSettings? settings;
    internal bool ForceEnabled;
    internal bool IsActive;
    internal Action<bool>? StateChanged;
}
