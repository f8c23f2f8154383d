using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>The project's initialisation modules, run in list order (the save module first).</summary>
public sealed class ProjectInitSettings
{
    private readonly InitModule?[] modules;

    public ProjectInitSettings(IEnumerable<InitModule?> modules)
    {
        this.modules = [.. modules];
    }

    public IReadOnlyList<InitModule?> Modules => modules;

    public T? GetModule<T>() where T : InitModule => modules.OfType<T>().FirstOrDefault();

    /// <summary>Starts every module in order; one that throws is logged and the others still start.</summary>
    public void Init(Initializer initializer)
    {
        foreach (var module in modules)
        {
            if (module is null)
            {
                continue;
            }
            try
            {
                module.CreateComponent();
                StartupTimeline.Mark("module " + module.ModuleName);
            }
            catch (Exception e)
            {
                Log.Error($"[Init]: Module \"{module.ModuleName}\" failed to start: {e.Message}");
            }
        }
    }
}
