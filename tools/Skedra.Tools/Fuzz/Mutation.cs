/*
 * Turns seed inputs into damaged ones that can be reproduced from plain numbers. Inputs draws a
 * seed index and a list of mutations, and ApplyAll feeds the output of each Apply to the next.
 * Apply maps the numbers into valid ranges by remainder and builds its result with Insert, Remove
 * and ReplaceToken. No step writes into the array it was given, so seeds stay intact, but a change
 * with no effect returns that same array.
 */
using System.Text;
using CsCheck;

namespace Skedra.Tools.Fuzz;

/// <summary>The kinds of damage done to a seed input.</summary>
public enum MutationKind
{
    BitFlip,
    Truncate,
    Splice,
    HugeNumber,
    DeepNesting,
    LongString,
    WrongType,
    RandomBytes,
    LoneSurrogate,
    Delete,
    Repeat,
}

/// <summary>
/// One change to an input. Every field is a plain number, so a failing input shrinks towards fewer,
/// earlier and shorter changes.
/// </summary>
public readonly record struct Mutation(MutationKind Kind, int Position, int Length, int Extra)
{
    /// <summary>
    /// Chosen around type limits: 1e39 is too large for a float, and 2147483648 is one above the
    /// largest int.
    /// </summary>
    private static readonly string[] Numbers =
        ["1e39", "-1e39", "99999999999999999999999", "-2147483649", "2147483648", "NaN", "\"NaN\"", "-0", "1e-50", "0", "-1", "0.5", "\"Infinity\""];

    private static readonly string[] Values = ["null", "true", "[]", "{}", "\"s\"", "0", "-5", "\"\"", "[{}]"];

    /// <summary>
    /// No range goes below zero, because Apply uses remainders as indexes and a negative one would
    /// throw. CsCheck.Gen is written in full since this property hides the name.
    /// </summary>
    public static Gen<Mutation> Gen { get; } =
        CsCheck.Gen.Select(CsCheck.Gen.Enum<MutationKind>(), CsCheck.Gen.Int[0, int.MaxValue], CsCheck.Gen.Int[0, 2048], CsCheck.Gen.Int[0, 1 << 16],
            (kind, position, length, extra) => new Mutation(kind, position, length, extra));

    /// <summary>A seed picked by index and one to six changes applied to it in turn.</summary>
    public static Gen<byte[]> Inputs(IReadOnlyList<byte[]> seeds) =>
        CsCheck.Gen.Select(CsCheck.Gen.Int[0, seeds.Count - 1], Gen.Array[1, 6], (seed, changes) => ApplyAll(seeds, seed, changes));

    public static byte[] ApplyAll(IReadOnlyList<byte[]> seeds, int seed, Mutation[] changes)
    {
        byte[] input = seeds[seed];
        foreach (var change in changes)
        {
            input = change.Apply(input, seeds);
        }
        return input;
    }

    public byte[] Apply(byte[] input, IReadOnlyList<byte[]> seeds)
    {
        // Ranges from 0 to the length inclusive, so a piece can also be appended: with 10 bytes,
        // position 21 gives 21 % 11 = 10, the end.
        int at = input.Length == 0 ? 0 : Position % (input.Length + 1);
        switch (Kind)
        {
            // An empty input fails this guard and reaches the default case, as a remainder by its
            // zero length would throw.
            case MutationKind.BitFlip when input.Length > 0:
            {
                byte[] copy = [.. input];
                copy[Position % input.Length] ^= (byte)(1 << (Extra % 8));
                return copy;
            }
            case MutationKind.Truncate:
                return input[..at];
            case MutationKind.Splice:
            {
                byte[] other = seeds[Extra % seeds.Count];
                if (other.Length == 0)
                {
                    return input;
                }
                int from = Position % other.Length;
                // Clipped to the end of the other seed: with 100 bytes, position 250 and length
                // 80, from is 50 and count is min(81, 50) = 50.
                int count = Math.Min(Length + 1, other.Length - from);
                return Insert(input, at, other.AsSpan(from, count));
            }
            case MutationKind.HugeNumber:
                return ReplaceToken(input, at, Numbers[Extra % Numbers.Length], IsNumberByte);
            case MutationKind.DeepNesting:
            {
                string open = Extra % 2 == 0 ? "[" : "{\"a\":";
                return Insert(input, at, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(open, 1 + Length * 8))));
            }
            case MutationKind.LongString:
                return Insert(input, at, Encoding.UTF8.GetBytes("\"" + new string((char)('a' + Extra % 26), 1 + Length * 256) + "\""));
            case MutationKind.WrongType:
                return ReplaceToken(input, at, Values[Extra % Values.Length], b => IsNumberByte(b) || char.IsAsciiLetter((char)b));
            case MutationKind.RandomBytes:
            {
                // Seeding with Extra gives the same noise each time, which replaying and shrinking
                // a failure depend on.
                var random = new Random(Extra);
                byte[] noise = new byte[1 + Length % 64];
                random.NextBytes(noise);
                return Insert(Remove(input, at, noise.Length), at, noise);
            }
            case MutationKind.LoneSurrogate:
                // These are JSON escapes spelled out in ASCII, because the UTF-8 encoder would
                // replace a real lone surrogate.
                return Insert(input, at, Encoding.UTF8.GetBytes((Extra % 3) switch { 0 => "\\uD800", 1 => "\\uDFFF", _ => "\\uDBFF\\u0041" }));
            case MutationKind.Delete:
                return Remove(input, at, 1 + Length % 256);
            case MutationKind.Repeat when input.Length > 0:
            {
                int from = Position % input.Length;
                int count = Math.Min(1 + Length % 128, input.Length - from);
                var piece = input.AsSpan(from, count).ToArray();
                byte[] result = input;
                // Runs one to four times: "abcdef" with piece "cd" and Extra 5 gets two more
                // copies, "abcdcdcdef".
                for (int i = 0; i <= Extra % 4; i++)
                {
                    result = Insert(result, from + count, piece);
                }
                return result;
            }
            default:
                return input;
        }
    }

    private static bool IsNumberByte(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+';

    /// <summary>Replaces the run of bytes matching <paramref name="inToken"/> at or after <paramref name="at"/>.</summary>
    private static byte[] ReplaceToken(byte[] input, int at, string replacement, Func<byte, bool> inToken)
    {
        // Starting inside a token replaces only the rest of it: in {"a":123} from offset 6, "23"
        // goes and "1" stays. With no match, the replacement is appended.
        int start = at;
        while (start < input.Length && !inToken(input[start]))
        {
            start++;
        }
        int end = start;
        while (end < input.Length && inToken(input[end]))
        {
            end++;
        }
        return Insert(Remove(input, start, end - start), start, Encoding.UTF8.GetBytes(replacement));
    }

    private static byte[] Insert(byte[] input, int at, ReadOnlySpan<byte> piece)
    {
        at = Math.Clamp(at, 0, input.Length);
        byte[] result = new byte[input.Length + piece.Length];
        input.AsSpan(0, at).CopyTo(result);
        piece.CopyTo(result.AsSpan(at));
        input.AsSpan(at).CopyTo(result.AsSpan(at + piece.Length));
        return result;
    }

    private static byte[] Remove(byte[] input, int at, int count)
    {
        at = Math.Clamp(at, 0, input.Length);
        // Needs the clamped at, so that at + count cannot pass the end.
        count = Math.Clamp(count, 0, input.Length - at);
        return [.. input.AsSpan(0, at), .. input.AsSpan(at + count)];
    }
}
