namespace Skedra.Solver;

/// <summary>
/// A search state packed into 32 bytes: one byte per block (its position index, or <see cref="Gone"/>)
/// followed by the bytes mechanics keep (counters, door states). Equal states give equal keys.
/// </summary>
public readonly record struct StateKey(ulong A, ulong B, ulong C, ulong D)
{
    public const int Capacity = 32;

    /// <summary>The position byte of a block that has left the board.</summary>
    public const byte Gone = 255;

    public static StateKey Pack(ReadOnlySpan<byte> state)
    {
        if (state.Length > Capacity)
        {
            throw new ArgumentException($"a state of {state.Length} bytes does not fit a key of {Capacity}", nameof(state));
        }

        Span<byte> buffer = stackalloc byte[Capacity];
        buffer.Clear();
        state.CopyTo(buffer);
        return new StateKey(
            BitConverter.ToUInt64(buffer[..8]),
            BitConverter.ToUInt64(buffer[8..16]),
            BitConverter.ToUInt64(buffer[16..24]),
            BitConverter.ToUInt64(buffer[24..32]));
    }

    public void Unpack(Span<byte> state)
    {
        Span<byte> buffer = stackalloc byte[Capacity];
        BitConverter.TryWriteBytes(buffer[..8], A);
        BitConverter.TryWriteBytes(buffer[8..16], B);
        BitConverter.TryWriteBytes(buffer[16..24], C);
        BitConverter.TryWriteBytes(buffer[24..32], D);
        buffer[..state.Length].CopyTo(state);
    }
}
