using System.Runtime.InteropServices;

namespace Skedra.Engine.UI;

/// <summary>
/// The interface of one frame as a flat list of draw commands, for a backend to replay in order:
/// root canvases by sorting order, then each canvas's tree depth first (parent, then children in sibling
/// order). Build it after the frame's updates, once per drawn frame; the list is reused between frames.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawCommand> commands = new();
    private readonly UIWalker walker = new();

    public int Count => commands.Count;
    public IReadOnlyList<UIDrawCommand> Commands => commands;
    public ReadOnlySpan<UIDrawCommand> AsSpan() => CollectionsMarshal.AsSpan(commands);

    /// <summary>Rebuilds the list from the current host's enabled canvases.</summary>
    public UIDrawList Build()
    {
        commands.Clear();
        walker.Collect();
        foreach (var item in walker.Items)
            item.Graphic.Emit(this, item.Context);
        return this;
    }

    internal void Add(in UIDrawCommand command) => commands.Add(command);
}
