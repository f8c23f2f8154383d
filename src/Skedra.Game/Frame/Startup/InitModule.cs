using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>One entry of the project's initialisation list: designer settings plus the call that starts its service.</summary>
public abstract class InitModule
{
    public abstract string ModuleName { get; }

    public abstract void CreateComponent();

    /// <summary>For a module whose service has not been built into the game yet: says so instead of pretending.</summary>
    protected void ReportServiceMissing(string service) =>
        Log.Warning($"[Init]: {ModuleName}: {service} is not part of this build yet; the module does nothing.");
}
