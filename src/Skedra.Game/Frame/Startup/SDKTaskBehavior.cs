using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>Contributes one start-up task; <see cref="Init"/> creates it.</summary>
public abstract class SDKTaskBehavior : Component
{
    public LoadingTask? Task { get; protected set; }

    public abstract void Init(SDKInitializer initializer);
}
