using System.Numerics;

namespace Skedra.Engine;

/// <summary>
/// Named object templates: code that builds an object with its components and children. Components of
/// an instance get Awake and OnEnable only after the whole template was built, as for any loaded object.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Action<SceneObject>> templates = new(StringComparer.Ordinal);

    public void Register(string name, Action<SceneObject> build) => templates[name] = build;
    public bool Contains(string name) => templates.ContainsKey(name);
    public IEnumerable<string> Names => templates.Keys;

    public SceneObject Instantiate(string name, Transform? parent = null)
        => Instantiate(name, Vector3.Zero, Quaternion.Identity, parent, worldSpace: false);

    public SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(name, position, rotation, parent, worldSpace: true);

    public SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Vector3 scale, Transform? parent = null)
    {
        var obj = Instantiate(name, position, rotation, parent, worldSpace: true, finish: false);
        obj.Transform.LocalScale = scale;
        obj.FinishConstruction();
        return obj;
    }

    /// <summary>Builds an object from a template; an unknown name logs an error and builds an empty object.</summary>
    private SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace, bool finish = true)
    {
        var obj = new SceneObject(name, parent, constructing: true);
        if (templates.TryGetValue(name, out var build)) build(obj);
        else Log.Error($"Template '{name}' is not registered.");
        if (worldSpace)
        {
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }
        if (finish) obj.FinishConstruction();
        return obj;
    }

    /// <summary>Builds an object from a one-off build action, with the same life-cycle order as a template.</summary>
    public static SceneObject Build(string name, Action<SceneObject> build, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent, constructing: true);
        build(obj);
        obj.FinishConstruction();
        return obj;
    }
}

/// <summary>Static access to the current host's templates.</summary>
public static class Templates
{
    public static void Register(string name, Action<SceneObject> build) => EngineHost.Current.Templates.Register(name, build);
    public static SceneObject Instantiate(string name, Transform? parent = null) => EngineHost.Current.Templates.Instantiate(name, parent);
    public static SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        => EngineHost.Current.Templates.Instantiate(name, position, rotation, parent);
}
