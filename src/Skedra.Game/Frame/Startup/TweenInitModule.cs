namespace Skedra.Game.Frame.Startup;

[RegisterModule(TweenInitModule.NAME, core: true, order: 800)]
public sealed class TweenInitModule : InitModule
{
    public const string NAME = "Tween";

    public string[] customEasingFunctions = [];
    public int tweensUpdateCount = 300;
    public int tweensFixedUpdateCount = 30;
    public int tweensLateUpdateCount;
    public bool verboseLogging;

    public override void CreateComponent() => ReportServiceMissing("the tween runner");

    public override string ModuleName => NAME;
}
