namespace Skedra.Game.Frame.Startup;

/// <summary>Registers a module class under the name the module list uses; core modules belong to every project.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RegisterModuleAttribute(string path, bool core = false, int order = 0) : Attribute
{
    public string Path { get; } = path;

    public bool Core { get; } = core;

    /// <summary>Sort weight in the module list shown to designers.</summary>
    public int Order { get; } = order;
}
