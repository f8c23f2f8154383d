/*
 * Keeps one flag in a field that Value reads and writes directly, leaving Flush nothing to do.
 */
namespace Skedra.Game.Frame.Save;

/// <summary>A one-value record: a flag.</summary>
public sealed class SimpleBoolSave : ISaveObject
{
    public bool value;

    public bool Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
