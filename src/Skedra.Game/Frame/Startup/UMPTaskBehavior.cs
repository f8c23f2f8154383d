namespace Skedra.Game.Frame.Startup;

/// <summary>The consent-form step; the service is not in this build, so the task only skips.</summary>
public sealed class UMPTaskBehavior : SDKTaskBehavior
{
    public bool isUMPEnabled = true;
    public bool umpTagForUnderAgeOfConsent;
    public bool umpDebugMode;
    public int umpDebugGeography;
    public string[] testDevices = [];

    public override void Init(SDKInitializer initializer) =>
        Task = new SkippedTask("[Loading]: AdMob is removed, skipping UMP task.");
}
