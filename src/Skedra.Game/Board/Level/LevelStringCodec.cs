/*
 * Packs a level into a compressed string and unpacks such a string into JSON text. Encode goes
 * straight from LevelJson's bytes through gzip to Base64. TryDecodeJson undoes these steps in
 * reverse and tests the data after each one, so a bad string ends in a message instead of an
 * exception. It stops at text: parsing and checking the level come later, in LevelJson and
 * LevelValidator.
 */
using System.IO.Compression;
using System.Text;

namespace Skedra.Game.Board;

/// <summary>
/// The compressed level string: the level JSON as UTF-8 without a byte-order mark, one gzip stream,
/// standard Base64 with padding. The string arrives from remote configuration, so decoding is bounded.
/// </summary>
public static class LevelStringCodec
{
    /// <summary>Largest decompressed level text accepted; far above any real level.</summary>
    public const int MaxJsonBytes = 4 * 1024 * 1024;

    public static string Encode(LevelData level)
    {
        byte[] json = LevelJson.WriteUtf8(level);
        using var compressed = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so this must happen before
        // ToArray. The memory stream is left open because the outer using owns it.
        using (var gzip = new GZipStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(json);
        }

        return Convert.ToBase64String(compressed.ToArray());
    }

    /// <summary>Base64-decodes and gunzips the string into the level's JSON text.</summary>
    public static bool TryDecodeJson(string? compressedLevelString, out string json, out string? error)
    {
        // Stays empty on every failure path; error is null only on success.
        json = "";
        if (string.IsNullOrWhiteSpace(compressedLevelString))
        {
            error = "The compressed level string is empty.";
            return false;
        }

        byte[] compressed;
        try
        {
            compressed = Convert.FromBase64String(compressedLevelString.Trim());
        }
        catch (FormatException)
        {
            error = "The compressed level string is not valid Base64.";
            return false;
        }

        // Gzip data starts with the bytes 1F 8B. The length test comes first so the indexing
        // cannot run past the end.
        if (compressed.Length < 2 || compressed[0] != 0x1f || compressed[1] != 0x8b)
        {
            error = "The compressed level string does not hold gzip data.";
            return false;
        }

        byte[] text;
        try
        {
            text = Gunzip(compressed);
        }
        catch (InvalidDataException ex)
        {
            error = $"The compressed level string holds damaged gzip data: {ex.Message}";
            return false;
        }

        // Must precede the trailer check: Gunzip stops early on oversized text, which would then
        // be reported as damaged. Exactly 4,194,304 bytes still pass.
        if (text.Length > MaxJsonBytes)
        {
            error = $"The decompressed level is larger than {MaxJsonBytes} bytes.";
            return false;
        }

        // The inflater stops quietly at the end of a cut-off stream; the trailer tells.
        if (!TrailerMatches(compressed, text))
        {
            error = "The compressed level string holds damaged gzip data: the stream is cut off or its checksum does not match.";
            return false;
        }

        try
        {
            // Invalid bytes throw here instead of turning into replacement characters inside the
            // level's text.
            var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
            // Encode writes no byte-order mark, but one is tolerated. GetString would keep it as a
            // leading character, which the JSON parser rejects.
            int start = text.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            json = utf8.GetString(text, start, text.Length - start);
        }
        catch (DecoderFallbackException)
        {
            error = "The decompressed level is not UTF-8 text.";
            return false;
        }

        error = null;
        return true;
    }

    /// <summary>
    /// A gzip stream ends with the CRC-32 and the length of the uncompressed data, four
    /// little-endian bytes each. The minimum of 18 is the 10-byte header plus this 8-byte trailer.
    /// </summary>
    private static bool TrailerMatches(byte[] compressed, byte[] text)
    {
        if (compressed.Length < 18)
        {
            return false;
        }

        var trailer = compressed.AsSpan(compressed.Length - 8);
        uint crc = BitConverter.ToUInt32(trailer[..4]);
        uint length = BitConverter.ToUInt32(trailer[4..]);
        // ToUInt32 reads in the machine's byte order, so a big-endian machine has to swap both
        // values.
        if (!BitConverter.IsLittleEndian)
        {
            crc = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(crc);
            length = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(length);
        }

        return length == (uint)text.Length && crc == Crc32.Compute(text);
    }

    /// <summary>
    /// The limit is tested after each read, so the result exceeds MaxJsonBytes by at most one 16
    /// KiB buffer.
    /// </summary>
    private static byte[] Gunzip(byte[] compressed)
    {
        using var input = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            output.Write(buffer, 0, read);
            if (output.Length > MaxJsonBytes)
            {
                break;
            }
        }

        return output.ToArray();
    }
}
