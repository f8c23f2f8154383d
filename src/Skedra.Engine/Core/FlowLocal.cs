namespace Skedra.Engine;

/// <summary>
/// A process-wide setting that a flow may replace for itself and the threads it starts: the program sets
/// its audio device, network and text measurer once at start (which every flow of the game inherits), and
/// each test sets its own without touching the others running beside it.
/// </summary>
internal sealed class FlowLocal<T>(Func<T> initial) where T : class
{
    private readonly T processValue = initial();
    private readonly AsyncLocal<T?> flowValue = new();

    public T Value => flowValue.Value ?? processValue;

    /// <summary>Replaces the value for this flow from now on.</summary>
    public void Set(T value) => flowValue.Value = value;
}
