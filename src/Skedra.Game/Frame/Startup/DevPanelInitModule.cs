/*
 * Links the developer panel to its settings when the module creates its component. A missing name
 * still links default settings, after logging an error.
 */
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Frame.DevPanel;

namespace Skedra.Game.Frame.Startup;

[RegisterModule(DevPanelInitModule.NAME, core: false, order: 0)]
public sealed class DevPanelInitModule : InitModule
{
    public const string NAME = "Dev Panel";

    /// <summary>Name of the developer panel settings in content (".json" is added when missing).</summary>
    public string? settings;

    public override void CreateComponent()
    {
        if (string.IsNullOrEmpty(settings))
        {
            Log.Error("Dev Panel settings is not set!");
            DevPanelEnabler.LinkSettings(new DevPanelSettings());
            return;
        }
        // The suffix test is case-sensitive: "panel" becomes "panel.json", "panel.json" stays, and
        // "panel.JSON" becomes "panel.JSON.json".
        var file = settings.EndsWith(".json", StringComparison.Ordinal) ? settings : settings + ".json";
        DevPanelEnabler.LinkSettings(DevPanelSettings.Load(ContentPaths.File(file)));
    }

    public override string ModuleName => NAME;
}
