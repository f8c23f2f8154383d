using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>A service on the SDK object that starts once the start-up tasks (consent and the like) are done.</summary>
public abstract class SDKBehavior : Component
{
    public virtual void Init()
    {
    }

    public abstract void OnUserConsentReceived();
}
