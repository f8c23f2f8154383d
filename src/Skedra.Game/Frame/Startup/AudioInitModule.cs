/*
 * Registers the audio module as core, under the same NAME that ModuleName returns. Creating its
 * component only reports the audio controller as missing, without reading the settings below.
 */
namespace Skedra.Game.Frame.Startup;

[RegisterModule(AudioInitModule.NAME, core: true, order: 0)]
public sealed class AudioInitModule : InitModule
{
    public const string NAME = "Audio Controller";

    /// <summary>Name of the clip set in content.</summary>
    public string? audioSettings;
    public int audioSourcesPoolSize = 4;
    public float maxDistance = 30f;
    public float spread = 180f;

    public override void CreateComponent() => ReportServiceMissing("the audio controller");

    public override string ModuleName => NAME;
}
