/*
 * Keeps one nullable text that Value passes through unchanged, so null stays distinct from empty.
 */
namespace Skedra.Game.Frame.Save;

/// <summary>A one-value record: a text.</summary>
public sealed class SimpleStringSave : ISaveObject
{
    public string? value;

    public string? Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
