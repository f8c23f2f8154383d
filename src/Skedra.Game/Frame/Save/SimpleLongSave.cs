namespace Skedra.Game.Frame.Save;

/// <summary>A one-value record: a 64-bit value (timers store date-time ticks here).</summary>
public sealed class SimpleLongSave : ISaveObject
{
    public long value;

    public long Value
    {
        get => value;
        set => this.value = value;
    }

    public void Flush()
    {
    }
}
