namespace Skedra.Engine;

/// <summary>A loaded scene: its root objects. The persistent scene holds objects kept across loads.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsLoaded { get; internal set; } = true;
    public override string ToString() => Name;
}
