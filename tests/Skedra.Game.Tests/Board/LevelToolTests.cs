/*
 * Runs the command-line tool in process through ToolApp.Run and checks exit codes, printed output
 * and error text of the level encode, decode and validate commands. Run puts the shipped content
 * root ahead of the given arguments, so expected levels can be read from ShippedContent.Value.
 * Encoding and decoding are checked by round trips that compare whole levels. Tests that need
 * changed input write it to a temporary file or directory and delete that in a finally block, so a
 * failed assertion leaves nothing behind.
 */
using Skedra.Game.Board;
using Skedra.Tools;

namespace Skedra.Game.Tests.Board;

public class LevelToolTests
{
    /// <summary>
    /// Each call gets fresh writers, so text from one command cannot satisfy an assertion about the
    /// next.
    /// </summary>
    private static (int Code, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ToolApp.Run(["--content", ShippedContent.Root, .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Encoding_a_stored_level_prints_the_string_that_decodes_back_to_it()
    {
        var stored = ShippedContent.Value.LevelDatabase.GetLevel(3)!;
        var (code, output, error) = Run("level", "encode", "--index", "3");

        Assert.Equal(0, code);
        Assert.Equal("", error);
        var decoded = new LevelData();
        // The fault text doubles as the assertion message, so a failed decode reports its reason.
        Assert.True(decoded.TryDecompressLevel(output.Trim(), out string? fault), fault);
        DeepAssert.Equal(stored, decoded);
    }

    [Fact]
    public void Decoding_prints_the_level_json_which_encodes_from_a_file_to_the_same_string()
    {
        // Trim removes the whitespace around the printed string, which would otherwise upset the
        // exact comparison further down.
        string encoded = Run("level", "encode", "--index", "2").Out.Trim();
        var (code, json, _) = Run("level", "decode", encoded);
        Assert.Equal(0, code);

        var fromPrint = new LevelData();
        Assert.True(fromPrint.TryOverwriteFromJson(json, out string? fault), fault);
        DeepAssert.Equal(ShippedContent.Value.LevelDatabase.GetLevel(2), fromPrint);

        string file = Path.Combine(Path.GetTempPath(), $"skedra-level-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(file, json);
            Assert.Equal(encoded, Run("level", "encode", "--file", file).Out.Trim());

            // A misspelt key in a designer's file must not vanish from the override unnoticed.
            File.WriteAllText(file, json.Replace("\"useInRandomizer\"", "\"useInRandomiser\""));
            // Only a key was renamed, so the file is still well-formed JSON and the failure must
            // come from the key check. If the printed JSON lacked that key, nothing would be
            // replaced and the expected exit code of 1 would not come.
            var (misspeltCode, _, misspeltError) = Run("level", "encode", "--file", file);
            Assert.Equal(1, misspeltCode);
            Assert.Contains("useInRandomiser: unknown key", misspeltError);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Decoding_onto_a_stored_level_applies_a_partial_override()
    {
        var stored = ShippedContent.Value.LevelDatabase.GetLevel(0)!;
        float authoredDuration = stored.Duration;
        // The expectation is built on a copy made through JSON, because changing the stored level
        // would alter the content that other tests compare with.
        var overlay = new LevelData();
        overlay.TryOverwriteFromJson(stored.ToJson(), out _);
        overlay.Duration = 33;
        string onlyDuration = System.Text.Json.JsonSerializer.Serialize(new { duration = 33 });
        // The string carries the duration alone, so the rest of the decoded level can only come
        // from level 0.
        string encoded = CompressText(onlyDuration);

        var (code, json, error) = Run("level", "decode", encoded, "--onto-index", "0");
        Assert.True(code == 0, error);
        Assert.Equal(overlay.ToJson(indented: true), json.Trim());
        // Guards the example: had level 0 already lasted 33, the override would prove nothing.
        Assert.NotEqual(33f, authoredDuration);

        // On a fresh record the same string lacks the board, which is a fault.
        Assert.Equal(1, Run("level", "decode", encoded).Code);
    }

    /// <summary>
    /// Exit code 1 goes with a well-formed command whose data is at fault, 2 with a wrong command
    /// line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "level", "decode", "%%%" }, 1, "not valid Base64")]
    [InlineData(new[] { "level", "encode", "--index", "9999" }, 1, "there is no level 9999")]
    [InlineData(new[] { "level", "encode" }, 2, "usage: skedra-tools level encode")]
    [InlineData(new[] { "level", "validate", "now" }, 2, "unexpected argument \"now\"")]
    [InlineData(new[] { "level", "frob" }, 2, "unknown command \"level frob\"")]
    public void Faults_and_usage_errors_exit_non_zero_with_a_message(string[] args, int expectedCode, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Validate_passes_the_shipped_content_and_stops_at_the_first_fault_of_a_broken_copy()
    {
        var (code, output, _) = Run("level", "validate");
        Assert.Equal(0, code);
        Assert.Contains("levels, 33 figures and 11 colours are valid", output);

        string root = Directory.CreateTempSubdirectory("skedra-validate-").FullName;
        try
        {
            foreach (string file in new[] { BoardContentLoader.FiguresFile, BoardContentLoader.ColorsFile, BoardContentLoader.LevelsFile })
            {
                File.Copy(Path.Combine(ShippedContent.Root, file), Path.Combine(root, file));
            }

            string levels = Path.Combine(root, BoardContentLoader.LevelsFile);
            string text = File.ReadAllText(levels);
            // Finds the second "size" key by searching from one past the first. The text before it
            // stays as it was, so the error has to name level 1 and not level 0.
            int second = text.IndexOf("\"size\"", text.IndexOf("\"size\"", StringComparison.Ordinal) + 1, StringComparison.Ordinal);
            // Replaces each match from there to the end, so later levels may break too. Row 9 is
            // outside a board of 6 rows, numbered 0 to 5.
            text = text[..second] + text[second..].Replace("\"InnerTile\", \"position\": { \"x\": 1, \"y\": 1 }", "\"InnerTile\", \"position\": { \"x\": 1, \"y\": 9 }");
            File.WriteAllText(levels, text);

            var output2 = new StringWriter();
            var error = new StringWriter();
            // Calls the tool directly, since Run would point it at the shipped content.
            Assert.Equal(1, ToolApp.Run(["--content", root, "level", "validate"], output2, error));
            Assert.StartsWith("error: levels.json: level 1: levelElements[", error.ToString());
            Assert.Contains("cell (1, 9) lies outside the board of 6 x 6", error.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Builds a level string by hand as UTF-8, gzip and Base64, which allows JSON that is not a
    /// complete level.
    /// </summary>
    private static string CompressText(string text)
    {
        using var output = new MemoryStream();
        // The inner block must end before the bytes are read, because gzip writes its last data
        // and trailer on disposal.
        using (var gzip = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionMode.Compress, leaveOpen: true))
        {
            gzip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }

        return Convert.ToBase64String(output.ToArray());
    }
}
