/*
 * Registers the haptics module as non-core; creating its component only reports the service as
 * missing.
 */
namespace Skedra.Game.Frame.Startup;

[RegisterModule(HapticInitModule.NAME, core: false, order: 0)]
public sealed class HapticInitModule : InitModule
{
    public const string NAME = "Haptic";

    public bool verboseLogging;

    public override void CreateComponent() => ReportServiceMissing("haptics");

    public override string ModuleName => NAME;
}
