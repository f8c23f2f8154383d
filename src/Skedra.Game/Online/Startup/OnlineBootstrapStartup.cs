using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Online;

/// <summary>The start-up sequence's online step: the bootstrap flow, created on first use.</summary>
public sealed class OnlineBootstrapStartup : IOnlineStartup
{
    public bool IsCompleted => GoogleSdkBootstrapFlow.Instance is { IsBootstrapCompleted: true };

    public void Start(Action onCompleted) => GoogleSdkBootstrapFlow.EnsureInstance().BeginBootstrap(onCompleted);
}
