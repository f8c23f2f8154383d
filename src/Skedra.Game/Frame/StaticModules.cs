namespace Skedra.Game.Frame;

/// <summary>Hooks for hosts that start the game more than once in one process (tests, a restart).</summary>
public static class StaticModules
{
    /// <summary>Called before start-up; nothing needs it yet.</summary>
    public static void InitStaticModules()
    {
    }

    /// <summary>
    /// Starts the game afresh in this flow: every system of the old game context is left behind with it and
    /// a new context starts them at their beginning. The old save system lets its running write finish and
    /// drops its scene hooks first, so nothing of the old game writes on.
    /// </summary>
    public static GameContext UnloadAll()
    {
        if (GameContext.Exists)
        {
            GameContext.Current.Save.Unload();
        }
        return GameContext.Start();
    }
}
