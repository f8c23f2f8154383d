namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>Section "progress"; carried for the configuration's completeness, read by nothing yet.</summary>
public sealed class ProgressRemoteConfigData : RemoteConfigData
{
    public const string DefaultKey = "progress";

    public int skipMenuUntilLevel = 15;

    public override string Key => DefaultKey;
}
