/*
 * Checks the text form of a level: JSON in UTF-8, compressed with gzip, written as Base64. Round
 * trips are compared by DeepAssert, which does not rely on the codec, and the encoded text is also
 * opened with the platform's own gzip classes and, where a shell exists, with command line tools.
 * A table of damaged inputs covers each layer from Base64 up to the rules for the board, and
 * expects a specific message and an untouched level. AssertDocumentedShape pins the key names and
 * their order; the helpers at the end compress, unpack and run shell pipelines.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Skedra.Game.Board;
using Skedra.Engine;

namespace Skedra.Game.Tests.Board;

public class LevelStringCodecTests
{
    [Fact]
    public void Decoding_an_encoded_level_restores_every_field_onto_any_record()
    {
        var original = TestLevels.Rich();
        string encoded = original.GetCompressedLevelString();

        var fresh = new LevelData();
        // Decoding fills the record it is called on and returns that same object, so callers may
        // chain it.
        Assert.Same(fresh, fresh.DecompressLevel(encoded));
        DeepAssert.Equal(original, fresh);

        // Over a different level every field must still be replaced, not merged.
        var other = TestLevels.FromRows("###", "#B0", "###");
        other.SpecialNote = "other";
        Assert.True(other.TryDecompressLevel(encoded, out string? error), error);
        DeepAssert.Equal(original, other);
    }

    [Fact]
    public void Encoded_string_is_plain_base64_of_one_gzip_stream_of_the_documented_json()
    {
        // The string is unpacked here with the platform's classes and not with the level's own
        // decoder, so an error made equally in writing and reading cannot cancel out.
        string json = Encoding.UTF8.GetString(Gunzip(Convert.FromBase64String(TestLevels.Rich().GetCompressedLevelString())));
        AssertDocumentedShape(json);
    }

    [Fact]
    public void Standard_command_line_tools_decode_the_string()
    {
        string encoded = TestLevels.Rich().GetCompressedLevelString();
        string? json = RunShell("base64 -d | gunzip", encoded);
        if (json is null)
        {
            return; // no POSIX shell with base64 and gunzip here; the in-process gzip check above still ran
        }

        AssertDocumentedShape(json);
    }

    [Fact]
    public void A_string_from_a_standard_gzip_tool_decodes_too()
    {
        // gzip -n writes a header with other flags and OS byte than ours; both must be accepted.
        string json = TestLevels.Rich().ToJson();
        // The option -w0 keeps base64 from breaking its output into lines.
        string? encoded = RunShell("gzip -n -9 | base64 -w0", json);
        if (encoded is null)
        {
            return;
        }

        var level = new LevelData();
        Assert.True(level.TryDecompressLevel(encoded.Trim(), out string? error), error);
        DeepAssert.Equal(TestLevels.Rich(), level);
    }

    /// <summary>
    /// Cases follow the order in which decoding can fail: empty text, Base64, gzip, JSON syntax,
    /// kinds of values, then the content of the board. Each one is valid up to the layer it tests,
    /// so the expected message must come from that layer.
    /// </summary>
    public static TheoryData<string, string, string> CorruptInputs()
    {
        // Compresses any text correctly, so only the content is at fault. The truncated case keeps
        // 24 Base64 characters, a multiple of four: they still decode, to 18 bytes, and the damage
        // first shows in gzip. In the 3 x 3 level positions go up to 2, so replacing "x":3 touches
        // only the size; widening it to 4 leaves the last column without elements.
        string Gz(string text) => Convert.ToBase64String(Gzip(Encoding.UTF8.GetBytes(text)));
        string validLevel = TestLevels.FromRows("###", "#B0", "###").ToJson();
        return new TheoryData<string, string, string>
        {
            { "empty", "", "empty" },
            { "not base64", "this is *not* base64!", "not valid Base64" },
            { "base64 of non-gzip bytes", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"duration\":5}")), "does not hold gzip" },
            { "truncated gzip", Gz(validLevel)[..24], "damaged gzip data" },
            { "gzip with a wrong checksum", BreakChecksum(Gz(validLevel)), "damaged gzip data" },
            { "gzip of non-json", Gz("duration = 5"), "not valid JSON" },
            { "gzip of a json array", Gz("[1, 2, 3]"), "level: expected an object" },
            { "json without any level key", Gz("{\"coins\": 10}"), "none of the level keys" },
            { "size of the wrong kind", Gz("{\"size\": 5}"), "size: expected an object" },
            { "element list of the wrong kind", Gz("{\"levelElements\": {}}"), "levelElements: expected an array" },
            { "element of the wrong kind", Gz("{\"levelElements\": [7]}"), "levelElements[0]: expected an object" },
            { "unknown enumeration value", Gz(validLevel.Replace("\"blockType\":0", "\"blockType\":40")), "levelElements[0].blockType: unknown BlockType value 40" },
            { "fractional integer", Gz(validLevel.Replace("\"x\":3", "\"x\":3.5")), "size.x: expected an integer" },
            { "string duration", Gz("{\"duration\": \"long\"}"), "duration: expected a number" },
            { "cell missing", Gz(validLevel.Replace("\"x\":3,\"y\":3", "\"x\":4,\"y\":3")), "is not described by any element" },
            { "element outside the board", Gz("{\"size\":{\"x\":1,\"y\":1},\"levelElements\":[{\"type\":1,\"position\":{\"x\":0,\"y\":0}},{\"type\":1,\"position\":{\"x\":1,\"y\":0}}]}"), "levelElements[1]: cell (1, 0) lies outside the board" },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptInputs))]
    public void Corrupt_input_is_reported_and_leaves_the_level_as_it_was(string name, string input, string expectedMessage)
    {
        // The level starts out full, so a decoder that cleared or half filled it before finding
        // the fault would be caught by the comparisons below.
        var level = TestLevels.Rich();
        var elementsBefore = level.LevelElements;
        string before = level.ToJson();

        Assert.False(level.TryDecompressLevel(input, out string? error), name);
        Assert.Contains(expectedMessage, error);
        // Identity is checked besides the JSON, because a list that was rebuilt with equal content
        // would pass the text comparison.
        Assert.Same(elementsBefore, level.LevelElements);
        Assert.Equal(before, level.ToJson());

        // Capture starts only now, so the error found below was logged by DecompressLevel: the try
        // form hands its message to the caller, this form returns null and logs it.
        using var log = Log.Capture();
        Assert.Null(level.DecompressLevel(input));
        Assert.Contains(log.Errors, e => e.Contains(expectedMessage));
        Assert.Equal(before, level.ToJson());
    }

    [Fact]
    public void Absent_keys_keep_their_values_and_a_present_list_replaces_the_whole_list()
    {
        var level = TestLevels.Rich();
        var elements = level.LevelElements;

        Assert.True(level.TryOverwriteFromJson("{\"duration\": 60}", out string? error), error);
        Assert.Equal(60f, level.Duration);
        Assert.Same(elements, level.LevelElements);
        Assert.Equal("notch at the right: \"tricky\" é", level.SpecialNote);
        Assert.Equal(LevelType.Hard, level.Type);

        var smaller = TestLevels.FromRows("###", "#B0", "###");
        // Size and element list are replaced together, since each cell of the board must be
        // described by an element. The duration is left out on purpose and must still be the 60
        // set above.
        string replacement = $"{{\"size\":{{\"x\":3,\"y\":3}},\"levelElements\":{JsonDocument.Parse(smaller.ToJson()).RootElement.GetProperty("levelElements").GetRawText()}}}";
        Assert.True(level.TryOverwriteFromJson(replacement, out error), error);
        Assert.Equal(9, level.LevelElements.Count);
        Assert.Equal(60f, level.Duration);
        // The earlier level had block effects; finding none shows that new elements were not
        // merged into old ones.
        Assert.Empty(level.LevelElements.SelectMany(e => e.BlockEffects));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_tolerated()
    {
        // The three mark bytes sit inside the compressed data, directly before the JSON, where a
        // text editor saving UTF-8 may put them.
        byte[] withBom = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"duration\": 42}")];
        var level = TestLevels.Rich();
        Assert.True(level.TryDecompressLevel(Convert.ToBase64String(Gzip(withBom)), out string? error), error);
        Assert.Equal(42f, level.Duration);
    }

    [Fact]
    public void Enumerations_may_be_given_by_name_when_read()
    {
        var level = TestLevels.Rich();
        // Names are accepted only on input; the writer uses numbers, as AssertDocumentedShape
        // checks. An unknown name is refused just as an unknown number is.
        Assert.True(level.TryOverwriteFromJson("{\"type\": \"Normal\"}", out string? error), error);
        Assert.Equal(LevelType.Normal, level.Type);
        Assert.False(level.TryOverwriteFromJson("{\"type\": \"Medium\"}", out error));
        Assert.Contains("type: unknown LevelType value \"Medium\"", error);
    }

    /// <summary>
    /// Expects the JSON of TestLevels.Rich and no other level: 25 elements, a duration of 87.5, one
    /// block with two effects and one gate with one. A change to that level must be matched here.
    /// Lists of keys are compared in order, so moving a property in the writer fails the test even
    /// though JSON readers would not mind.
    /// </summary>
    private static void AssertDocumentedShape(string json)
    {
        Assert.False(json.StartsWith('\uFEFF'), "no byte-order mark");
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        Assert.Equal(["size", "levelElements", "duration", "type", "specialNote", "useInRandomizer"], Keys(root));
        Assert.Equal(["x", "y"], Keys(root.GetProperty("size")));
        Assert.Equal(87.5, root.GetProperty("duration").GetDouble());
        Assert.Equal(1, root.GetProperty("type").GetInt32());
        Assert.False(root.GetProperty("useInRandomizer").GetBoolean());

        var elements = root.GetProperty("levelElements").EnumerateArray().ToList();
        Assert.Equal(25, elements.Count);
        foreach (var element in elements)
        {
            Assert.Equal(["type", "position", "blockType", "blockColor", "interactableObjectData", "blockEffects", "gateEffects"], Keys(element));
            Assert.Equal(["type", "obstacleColor"], Keys(element.GetProperty("interactableObjectData")));
            Assert.Equal(JsonValueKind.Number, element.GetProperty("type").ValueKind);
        }

        // Single throws unless exactly one element fits, so it also checks that effects did not
        // end up on other elements.
        var block = elements.Single(e => e.GetProperty("blockEffects").GetArrayLength() == 2);
        Assert.Equal((int)BlockColor.Purple, block.GetProperty("blockColor").GetInt32());
        var ropes = block.GetProperty("blockEffects")[0];
        Assert.Equal(["type", "horizontalDirection", "layeredBlockColor", "bombDuration", "iceTurnsAmount", "keysAmount", "ropesColors", "scissorsColor", "combineGroupID"], Keys(ropes));
        Assert.Equal([(int)BlockColor.Blue, (int)BlockColor.Yellow], ropes.GetProperty("ropesColors").EnumerateArray().Select(c => c.GetInt32()));

        var gate = elements.Single(e => e.GetProperty("gateEffects").GetArrayLength() == 1);
        Assert.Equal(["type", "isOpened", "keysAmount", "iceTurnsAmount", "jumpClockwise"], Keys(gate.GetProperty("gateEffects")[0]));
    }

    private static string BreakChecksum(string base64)
    {
        byte[] bytes = Convert.FromBase64String(base64);
        // A gzip stream ends with four checksum bytes and four length bytes, so the eighth byte
        // from the end is the first of the checksum. XOR with a non-zero value is sure to change
        // it, while the compressed data stays intact.
        bytes[^8] ^= 0x5A;
        return Convert.ToBase64String(bytes);
    }

    private static List<string> Keys(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToList();

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because its end is written on
        // closing; reading earlier would give a truncated result.
        using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
        {
            gzip.Write(data);
        }

        return output.ToArray();
    }

    private static byte[] Gunzip(byte[] data)
    {
        using var input = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>Runs a pipeline in sh with the text on standard input; null when no shell is available.</summary>
    private static string? RunShell(string pipeline, string input)
    {
        // Null means "cannot be tried here" and lets the calling test return early; a pipeline
        // that runs and fails is an assertion failure instead.
        if (OperatingSystem.IsWindows() || !File.Exists("/bin/sh"))
        {
            return null;
        }

        // The tools are looked for first, and exit code 127, which a shell also uses for a command
        // it cannot find, signals that they are missing.
        var start = new ProcessStartInfo("/bin/sh", ["-c", $"command -v base64 >/dev/null && command -v gzip >/dev/null || exit 127; {pipeline}"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        process.StandardInput.Write(input);
        // Closing standard input tells the tools that the text is complete; without it they would
        // wait for more and ReadToEnd would not return.
        process.StandardInput.Close();
        // Output is read before waiting for the exit, since a process blocked on a full pipe would
        // not end.
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode == 127)
        {
            return null;
        }

        Assert.True(process.ExitCode == 0, $"{pipeline} failed: {errors}");
        return output;
    }
}
