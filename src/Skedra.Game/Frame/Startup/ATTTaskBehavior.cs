namespace Skedra.Game.Frame.Startup;

/// <summary>The tracking-authorisation step; the service is not in this build, so the task only skips.</summary>
public sealed class ATTTaskBehavior : SDKTaskBehavior
{
    public bool isATTEnabled = true;

    public override void Init(SDKInitializer initializer) =>
        Task = new SkippedTask(isATTEnabled
            ? "[Loading] ATT package has not been imported. Skipping task."
            : "[Loading]: ATT is disabled, skipping task.");
}
