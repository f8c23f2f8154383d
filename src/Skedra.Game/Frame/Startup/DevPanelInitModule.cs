using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

[RegisterModule(DevPanelInitModule.NAME, core: false, order: 0)]
public sealed class DevPanelInitModule : InitModule
{
    public const string NAME = "Dev Panel";

    /// <summary>Name of the developer panel settings in content.</summary>
    public string? settings;

    public override void CreateComponent()
    {
        if (string.IsNullOrEmpty(settings))
        {
            Log.Error("Dev Panel settings is not set!");
            return;
        }
        ReportServiceMissing("the developer panel");
    }

    public override string ModuleName => NAME;
}
