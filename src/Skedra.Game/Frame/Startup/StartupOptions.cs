namespace Skedra.Game.Frame.Startup;

/// <summary>What the host's command line may change about the start-up.</summary>
public sealed class StartupOptions
{
    /// <summary>A file whose text replaces the designers' remote configuration (<c>--remote-config FILE</c>).</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>Start from an empty save; the old file stays until the first save replaces it.</summary>
    public bool CleanSave { get; init; }

    /// <summary>Show the testers' panel on the game screen whatever the settings say (<c>--dev-panel</c>).</summary>
    public bool DevPanel { get; init; }

    /// <summary>Keep the local analytics event log in the data directory.</summary>
    public bool EventLog { get; init; } = true;
}
