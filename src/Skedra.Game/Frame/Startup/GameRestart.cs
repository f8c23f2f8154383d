using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// Starts the game afresh in this process, as at launch: every system reads its state again (an account switch
/// brings another save). The old game's save is written and closed first, so nothing of it writes on.
/// </summary>
public static class GameRestart
{
    private static StartupState State => GameContext.Current.Startup;

    /// <summary>
    /// Set by the host: sets up the new game context the restart has made current (the host's registrations,
    /// as at launch) and loads the start scene. Without it the game cannot restart in-process.
    /// </summary>
    public static Action? HostStart { get => State.RestartHostStart; set => State.RestartHostStart = value; }

    public static bool IsAvailable => HostStart != null;

    /// <summary>
    /// Restarts over the next two frames: the save is written and every object destroyed, then the old game
    /// is closed, <paramref name="between"/> runs (nothing of either game is running), and the host starts
    /// the new one. False, with nothing done, when the host cannot restart.
    /// </summary>
    public static bool Request(Action? between)
    {
        var start = HostStart;
        if (start == null) return false;
        MainThread.Post(() =>
        {
            SaveController.Save(forceSave: true, useThreads: false);
            var scenes = EngineHost.Current.Scenes;
            foreach (var root in scenes.ActiveScene.Roots.Concat(scenes.PersistentScene.Roots).ToArray()) SceneObject.Destroy(root);
            // The destruction happens at the end of this frame, still in the old game.
            MainThread.Post(() =>
            {
                StaticModules.UnloadAll();
                // Whatever happens between, a new game starts: the old one is gone already.
                try { between?.Invoke(); }
                catch (Exception e) { Log.Error($"GameRestart: the work between the two games failed: {e}"); }
                start();
            });
        });
        return true;
    }
}
