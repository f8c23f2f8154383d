namespace Skedra.Game.Frame.Save;

/// <summary>
/// The 32-bit key of a record's unique name. Files hold only these keys, so the algorithm must
/// never change: two interleaved djb2-style accumulators over the UTF-16 code units, stopping at
/// the end of the text or at an embedded U+0000.
/// </summary>
public static class SaveNameHash
{
    public static int Compute(string uniqueName)
    {
        ArgumentNullException.ThrowIfNull(uniqueName);
        unchecked
        {
            int h1 = 5381;
            int h2 = 5381;
            for (int i = 0; i < uniqueName.Length; i += 2)
            {
                char first = uniqueName[i];
                if (first == '\0')
                {
                    break;
                }
                h1 = (h1 * 33) ^ first;

                if (i + 1 >= uniqueName.Length)
                {
                    break;
                }
                char second = uniqueName[i + 1];
                if (second == '\0')
                {
                    break;
                }
                h2 = (h2 * 33) ^ second;
            }
            return h1 + h2 * 1566083941;
        }
    }
}
