namespace Skedra.Game.Frame.Save;

/// <summary>A one-value record: a single-precision value.</summary>
public sealed class SimpleFloatSave : ISaveObject
{
    public float value;

    public float Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
