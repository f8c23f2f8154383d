namespace Skedra.Game.Frame.Save;

/// <summary>A one-value record: a 32-bit counter.</summary>
public sealed class SimpleIntSave : ISaveObject
{
    public int value;

    public int Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
