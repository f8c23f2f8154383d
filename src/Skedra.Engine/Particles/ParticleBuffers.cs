namespace Skedra.Engine;

/// <summary>
/// The particle arrays of destroyed systems, kept by length for the host's next systems. A board is built afresh
/// with new copies of the same effects, which grow their arrays through the same lengths: they take the old
/// board's arrays instead of allocating, so an effect played on a new board allocates nothing once one like it
/// has played before. A new holder only ever reads the particles it has written (up to its count).
/// </summary>
internal sealed class ParticleBuffers
{
    /// <summary>Arrays kept of one length; more are left to the collector.</summary>
    public const int MaxKeptPerLength = 64;

    private readonly Dictionary<int, Stack<Particle[]>> kept = new();

    public int KeptCount(int length) => kept.TryGetValue(length, out var stack) ? stack.Count : 0;

    public Particle[] Rent(int length)
    {
        if (length <= 0) return Array.Empty<Particle>();
        return kept.TryGetValue(length, out var stack) && stack.TryPop(out var array) ? array : new Particle[length];
    }

    public void Return(Particle[] array)
    {
        if (array.Length == 0) return;
        if (!kept.TryGetValue(array.Length, out var stack)) kept[array.Length] = stack = new Stack<Particle[]>();
        if (stack.Count < MaxKeptPerLength) stack.Push(array);
    }
}
