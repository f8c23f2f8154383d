using System.Reflection;
using Skedra.Engine;

namespace Skedra.Game.Frame;

/// <summary>Hooks for hosts that start the game more than once in one process (tests, a restart).</summary>
public static class StaticModules
{
    /// <summary>Called before start-up; nothing needs it yet.</summary>
    public static void InitStaticModules()
    {
    }

    /// <summary>Calls <c>UnloadStatic()</c> on every class of the game marked <see cref="StaticUnloadAttribute"/>.</summary>
    public static int UnloadAll()
    {
        int count = 0;
        foreach (var type in typeof(StaticModules).Assembly.GetTypes())
        {
            if (!type.IsDefined(typeof(StaticUnloadAttribute), inherit: false))
            {
                continue;
            }
            var unload = type.GetMethod("UnloadStatic", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);
            if (unload is null)
            {
                Log.Error($"{type.Name} is marked for unloading but has no static UnloadStatic().");
                continue;
            }
            unload.Invoke(null, null);
            count++;
        }
        return count;
    }
}
