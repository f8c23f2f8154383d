namespace Skedra.Desktop;

/// <summary>What the command line asked for. Defaults give the normal interactive window.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Run this many frames (with a fixed frame time, so runs repeat) and exit; null runs until closed.</summary>
    public int? Frames { get; set; }
    /// <summary>Write the last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    /// <summary>The persistent data directory (preferences, save file); null uses the platform default.</summary>
    public string? DataDirectory { get; set; }
    /// <summary>The scene to start in; null starts the game.</summary>
    public string? Scene { get; set; }
    /// <summary>Start straight in this level (counted from 1) with a plain clock; null starts as usual.</summary>
    public int? Level { get; set; }
    /// <summary>Never ask for multisampling (some drivers fail to create a context with it).</summary>
    public bool NoMsaa { get; set; }
    /// <summary>Ask for multisampling even where OpenGL draws in software (slow there, but smoother edges).</summary>
    public bool ForceMsaa { get; set; }
    /// <summary>Draw the whole world every frame instead of keeping what stands still in a picture of its own.</summary>
    public bool FullRedraw { get; set; }
    /// <summary>Measure the window's frame rate: an empty scene, then a full board, in one run.</summary>
    public bool Bench { get; set; }
    /// <summary>Measure launch-to-menu over several launches of the program.</summary>
    public bool BenchLaunch { get; set; }
    public bool ShowHelp { get; set; }
    /// <summary>A file whose text replaces the designers' remote configuration at start-up.</summary>
    public string? RemoteConfigPath { get; set; }
    /// <summary>Start from an empty save; the old save file stays until the first save replaces it.</summary>
    public bool CleanSave { get; set; }

    /// <summary>
    /// Play without the online layer: no server is started and the start-up makes no request. Off by default:
    /// with no server configured the game starts its own on loopback and signs in.
    /// </summary>
    public bool Offline { get; set; }
    /// <summary>Show the testers' panel on the game screen.</summary>
    public bool DevPanel { get; set; }
    /// <summary>A level skin the level is drawn in for this run only.</summary>
    public string? Skin { get; set; }
    /// <summary>Show the colour-blind symbols for this run only.</summary>
    public bool ColourSymbols { get; set; }
    /// <summary>Open the level editor instead of the game.</summary>
    public bool Editor { get; set; }
    /// <summary>The content folder the editor works on; null finds the repository's own.</summary>
    public string? ContentDirectory { get; set; }
    /// <summary>An input script that drives the pointer; the run ends when the script does (or after --frames).</summary>
    public string? ScriptPath { get; set; }
}
