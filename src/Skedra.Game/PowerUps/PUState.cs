using Skedra.Engine;
using Skedra.Game.PowerUps.UI;

namespace Skedra.Game.PowerUps;

/// <summary>The power-ups of one game: the settings, the behaviours of the scene, the selection and the hooks the flow plugs in.</summary>
public sealed class PUState
{
    internal PUDatabase? database;
    internal SceneObject? holder;
    internal readonly List<PUBehavior> activePowerUps = [];
    internal readonly Dictionary<PUType, PUBehavior> powerUpsLink = [];
    internal PUBehavior? selected;
    internal PUUIController? strip;
    internal PUUIController? builtStrip;
    internal readonly Notification<PUType> used = new();
    internal readonly Notification levelEnded = new();
    internal Action? activateGame;
    internal Action<string>? markCloudSaveDirty;
    internal Action? openStore;
    internal Action<PUSettings>? openPurchasePanel;
}
