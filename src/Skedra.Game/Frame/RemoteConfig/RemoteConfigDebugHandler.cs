using System.Collections;
using Skedra.Engine;

namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>The handler used by the game: installs the designers' text after a short wait.</summary>
public sealed class RemoteConfigDebugHandler : RemoteConfigHandler
{
    public const float LoadDelaySeconds = 0.5f;

    /// <summary>The whole configuration text (designer data, or a file given on the command line).</summary>
    public string debugConfig = string.Empty;

    private bool isLoaded;

    public override void Init() => StartRoutine(MarkLoadedAfterDelay());

    public override bool IsLoaded() => isLoaded;

    public override void OnConfigLoaded() => RemoteConfigController.Init(debugConfig);

    private IEnumerator MarkLoadedAfterDelay()
    {
        yield return new WaitForRealSeconds(LoadDelaySeconds);
        isLoaded = true;
    }
}
