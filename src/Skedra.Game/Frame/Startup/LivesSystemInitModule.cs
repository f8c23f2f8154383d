/*
 * Checks that the module's settings name the lives data, then only logs: an error when the name is
 * null or empty, otherwise a warning that the service is not in this build.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

[RegisterModule(LivesSystemInitModule.NAME, core: false, order: 0)]
public sealed class LivesSystemInitModule : InitModule
{
    public const string NAME = "Lives System";

    /// <summary>Name of the lives data in content.</summary>
    public string? livesData;

    public override void CreateComponent()
    {
        if (string.IsNullOrEmpty(livesData))
        {
            Log.Error("LivesData is not assigned in Project Init Settings");
            return;
        }
        ReportServiceMissing("the lives system");
    }

    public override string ModuleName => NAME;
}
