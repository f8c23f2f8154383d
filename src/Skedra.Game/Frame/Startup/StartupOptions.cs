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

    /// <summary>
    /// Play on a copy of the save in a scratch directory (deleted at exit), so that what this run does to
    /// progress, lives and coins leaves the player's own save as it was.
    /// </summary>
    public bool ScratchSave { get; set; }

    /// <summary>The scene to hand over to after the start-up; null takes the next one in build order (the menu).</summary>
    public string? NextScene { get; set; }

    /// <summary>Start-up work of the caller, run after the modules have started and before the next scene loads.</summary>
    public IReadOnlyList<LoadingTask> Tasks { get; set; } = [];
}
