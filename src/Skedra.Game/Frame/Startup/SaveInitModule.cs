using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Startup;

[RegisterModule(SaveInitModule.NAME, core: true, order: 900)]
public sealed class SaveInitModule : InitModule
{
    private static StartupState State => GameContext.Current.Startup;

    public const string NAME = "Save Controller";

    /// <summary>Seconds of game time between auto-saves (a dirty save only).</summary>
    public float autoSaveDelay = 30f;

    /// <summary>Start from an empty save; the old file stays until the first save replaces it.</summary>
    public bool cleanSaveStart;

    /// <summary>Kept with the designer settings; nothing reads it in this build.</summary>
    public string webGLPrefix = "gameName";

    /// <summary>A clean start asked for on the command line, on top of the designer setting.</summary>
    public static bool ForceCleanStart { get => State.ForceCleanStart; set => State.ForceCleanStart = value; }

    /// <summary>How long the player is shown that progress is not being kept.</summary>
    public const float ProblemMessageSeconds = 8f;

    public override void CreateComponent()
    {
        SaveController.Init(autoSaveDelay, cleanSaveStart || ForceCleanStart, -1);
        if (SaveController.StorageProblem is { } problem)
        {
            TellPlayer($"Progress will not be saved: {problem}.");
        }
        SaveController.ProgressNotSaved += reason => TellPlayer($"Progress could not be saved: {reason}");
    }

    private static void TellPlayer(string text)
    {
        if (SystemMessage.Instance is not null)
        {
            SystemMessage.ShowMessage(text, ProblemMessageSeconds);
        }
    }

    public override string ModuleName => NAME;
}
