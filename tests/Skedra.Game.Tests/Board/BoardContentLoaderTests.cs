/*
 * Checks that BoardContentLoader accepts well-formed level data and rejects broken level, figure
 * and colour files with messages that say where the fault is. Each group of faults is a table of
 * name, JSON and expected message, fed to a theory that calls the matching parse method. Most
 * cases start from good data and spoil one thing, either on the level object before it is
 * serialised or by replacing text in the JSON. The last tests work on real directories, to check a
 * missing file and the search for the content folder.
 */
using Skedra.Game.Board;
using Skedra.Game.Content;

namespace Skedra.Game.Tests.Board;

public class BoardContentLoaderTests
{
    /// <summary>
    /// The level parser asks this lookup for a block's shape, which it needs to work out the cells
    /// the block covers.
    /// </summary>
    private static readonly Func<BlockType, LevelFigure?> Figures = ShippedContent.Value.Visuals.FindFigure;

    /// <summary>
    /// Joins the levels as raw text without checking them, so a case can pass anything in a level's
    /// place, such as "[]".
    /// </summary>
    private static string Database(params string[] levelJson) => $"{{\"levels\": [{string.Join(",", levelJson)}]}}";

    /// <summary>
    /// Elements are listed row by row from the top, while y counts up from the bottom. In this 5 x
    /// 4 board element 6 is the block at (1, 2), element 7 the floor at (2, 2) and element 11 the
    /// floor at (1, 1). Cases that change the level call this again and alter the copy they get.
    /// </summary>
    private static LevelData SmallLevel() => TestLevels.FromRows(
        "#####",
        "#B__0",
        "#___#",
        "#####");

    public static TheoryData<string, string, string> MalformedLevelFiles()
    {
        // Serves as the text for the replacement cases, and also as an intact first level, so that
        // the case with a missing cell must report level 1 and not level 0.
        string good = SmallLevel().ToJson();
        var missing = SmallLevel();
        missing.LevelElements.RemoveAt(7);
        var twice = SmallLevel();
        // Element 3 belongs at (3, 3). Moved to (1, 1) it comes before element 11, so the later
        // element is the one reported as the duplicate.
        twice.LevelElements[3].Position = new CellPosition(1, 1);
        var outside = SmallLevel();
        // Columns run from 0 to 4, so 5 is the first value outside.
        outside.LevelElements[0].Position = new CellPosition(5, 0);
        var overhang = SmallLevel();
        // The block stands in the row just below the top border, so its second cell is (1, 3),
        // part of that border.
        overhang.At(1, 2).BlockType = BlockType.Double_Vertical;
        var onWall = SmallLevel();
        // Block and floor trade places, so each cell is still described exactly once and only the
        // block's reach is wrong: from (3, 2) a horizontal double extends to the gate at (4, 2).
        var (anchor, floor) = (onWall.At(1, 2), onWall.At(3, 2));
        anchor.BlockType = BlockType.Double_Horizontal;
        (anchor.Position, floor.Position) = (floor.Position, anchor.Position);
        var overlap = SmallLevel();
        // The wide block covers (1, 2) and (2, 2), and the second cell is then turned into a block
        // of its own. The loader must notice that both claim (2, 2).
        overlap.At(1, 2).BlockType = BlockType.Double_Horizontal;
        overlap.At(2, 2).Type = ElementType.Block;
        // The gate is at (2, 2) with board cells on all four sides, so no side of it faces out of
        // the board.
        var innerGate = TestLevels.FromRows(
            "#####",
            "#B0_#",
            "#___#",
            "#####");

        // Replace changes each match in the text, not just the first. Keys found in several
        // elements are therefore expected to be reported at element 0, while the type number 3 is
        // first met at element 6, the block.
        return new TheoryData<string, string, string>
        {
            { "a cell left out", Database(good, missing.ToJson()), "levels.json: level 1: cell (2, 2) is not described by any element" },
            { "a cell described twice", Database(twice.ToJson()), "levels.json: level 0: levelElements[11]: cell (1, 1) is already described by levelElements[3]" },
            { "an element outside the size", Database(outside.ToJson()), "levels.json: level 0: levelElements[0]: cell (5, 0) lies outside the board of 5 x 4" },
            { "an unknown enumeration number", Database(good.Replace("\"blockColor\":0", "\"blockColor\":11")), "levels.json: level 0: levelElements[0].blockColor: unknown BlockColor value 11" },
            { "an unknown enumeration name", Database(good.Replace("\"type\":3,", "\"type\":\"Blok\",")), "levels.json: level 0: levelElements[6].type: unknown ElementType value \"Blok\"" },
            { "a misspelt key", Database(good.Replace("\"blockType\"", "\"blocktype\"")), "levels.json: level 0: levelElements[0].blocktype: unknown key" },
            { "a block hanging over the board edge", Database(overhang.ToJson()), "levels.json: level 0: block Double_Vertical at cell (1, 2) covers cell (1, 3), which is Border, not floor" },
            { "a block on a wall", Database(onWall.ToJson()), "block Double_Horizontal at cell (3, 2) covers cell (4, 2), which is Gate, not floor" },
            { "two blocks on one cell", Database(overlap.ToJson()), "block Single at cell (2, 2) covers cell (2, 2), which the block at cell (1, 2) covers too" },
            { "a gate inside the field", Database(innerGate.ToJson()), "levels.json: level 0: gate at cell (2, 2) has no outward side" },
            { "a level of the wrong kind", Database("[]"), "levels.json: level 0: level: expected an object" },
            { "levels not a list", "{\"levels\": {}}", "levels.json: levels: expected an array" },
            { "no levels key", "{\"level\": []}", "levels.json: level: unknown key" },
            { "not JSON", "{\"levels\": [", "levels.json: not valid JSON" },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedLevelFiles))]
    public void A_malformed_level_file_is_rejected_with_a_message_naming_the_fault(string name, string json, string message)
    {
        var result = BoardContentLoader.ParseLevelDatabase(json, Figures);
        Assert.False(result.Succeeded, name);
        // A failed parse must give no value, so callers cannot go on with a half-read database.
        Assert.Null(result.Value);
        // One fault may lead to several errors, so it is enough that one of them contains the
        // expected text. If none does, the failure lists them all under the case's name.
        Assert.True(result.Errors.Any(e => e.Contains(message)), $"{name}: {string.Join(" | ", result.Errors)}");
    }

    [Fact]
    public void A_well_formed_level_file_loads_with_its_registries_and_styling()
    {
        // The level is put in by replacing a marker, since the braces of the JSON would get in the
        // way of string interpolation. The match is case-sensitive, so the key "levels" is left
        // alone.
        string json = """
            {
              "levels": [LEVEL],
              "mapLevelDatas": [{ "levelType": "Hard", "lable": "HARD", "textColor": "#FF000080" }],
              "effects": [{ "type": "Ice", "template": "IceEffect", "announcementPopupData": { "showAnnouncementPopup": true, "description": "Ice melts" } }],
              "gateEffects": [{ "type": "Doors" }],
              "interactableObjects": [{ "type": "ColorObstacle" }]
            }
            """.Replace("LEVEL", SmallLevel().ToJson());
        var result = BoardContentLoader.ParseLevelDatabase(json, Figures);

        Assert.True(result.Succeeded, string.Join(" | ", result.Errors));
        var database = result.Value!;
        // Writing a level out and reading it back must give an equal level, which ties ToJson and
        // the parser to the same format.
        DeepAssert.Equal(SmallLevel(), database.GetLevel(0));
        Assert.Equal("HARD", database.MapLevelDatas[0].Lable);
        // The last two hex digits are the alpha: 80 is 128 of 255, about 0.502, so only two
        // decimals are compared.
        Assert.Equal(0.5f, database.MapLevelDatas[0].TextColor.A, 2);
        Assert.True(database.Effects[0].AnnouncementPopupData.ShowAnnouncementPopup);
        Assert.Equal("IceEffect", database.Effects[0].Template);
        Assert.Single(database.GateEffects);
        Assert.Single(database.InteractableObjects);
    }

    /// <summary>
    /// The size is fixed at 2 x 2, so cases go wrong through their cells or count. The cells
    /// argument is a ready JSON array, and extra is appended as it is, so it must bring its own
    /// leading comma.
    /// </summary>
    private static string Figure(string type, string cells, int active, string extra = "") =>
        $"{{\"type\": \"{type}\", \"size\": {{\"x\": 2, \"y\": 2}}, \"activePoints\": {active}, \"cells\": {cells}{extra}}}";

    /// <summary>
    /// The first string in cells is the top row. In the pivot case "#." lies above "##", so (1, 1)
    /// is the upper right cell and empty. A file with just a correct Square still fails, because
    /// each BlockType needs a figure; the other cases therefore look only for their own message.
    /// </summary>
    public static TheoryData<string, string, string> MalformedFigureFiles() => new()
    {
        { "active count disagrees", $"{{\"figures\": [{Figure("Square", "[\"##\", \"##\"]", 3)}]}}", "figures.json: figures[0] (Square): activePoints: 3, but 4 points are filled" },
        { "box not tight", $"{{\"figures\": [{Figure("Single", "[\"#.\", \"..\"]", 1)}]}}", "figures.json: figures[0] (Single): size: the 2 x 2 box is not tight" },
        { "rows do not match the size", $"{{\"figures\": [{Figure("Square", "[\"##\"]", 4)}]}}", "figures.json: figures[0] (Square).cells: 1 rows, but size.y is 2" },
        { "a stray character", $"{{\"figures\": [{Figure("Square", "[\"##\", \"#x\"]", 4)}]}}", "figures[0] (Square).cells[1]: 'x' at column 1" },
        { "pivot on an empty cell", $"{{\"figures\": [{Figure("Corner_LB", "[\"#.\", \"##\"]", 3, ", \"pivotPoint\": {\"x\": 1, \"y\": 1}")}]}}", "figures[0] (Corner_LB): pivotPoint: (1, 1) is not a filled cell" },
        { "an unknown shape", $"{{\"figures\": [{Figure("Blob", "[\"##\", \"##\"]", 4)}]}}", "figures.json: figures[0].type: unknown BlockType value \"Blob\"" },
        { "a shape twice", $"{{\"figures\": [{Figure("Square", "[\"##\", \"##\"]", 4)}, {Figure("Square", "[\"##\", \"##\"]", 4)}]}}", "figures[1] (Square): a second figure for Square; the first is figures[0]" },
        { "a shape missing", $"{{\"figures\": [{Figure("Square", "[\"##\", \"##\"]", 4)}]}}", "figures.json: no figure for BlockType Single" },
        { "no cells", "{\"figures\": [{\"type\": \"Square\", \"size\": {\"x\": 2, \"y\": 2}}]}", "figures[0]: missing key \"cells\"" },
    };

    [Theory]
    [MemberData(nameof(MalformedFigureFiles))]
    public void A_malformed_figure_file_is_rejected_with_a_message_naming_the_fault(string name, string json, string message)
    {
        var result = BoardContentLoader.ParseFigures(json);
        Assert.False(result.Succeeded, name);
        Assert.True(result.Errors.Any(e => e.Contains(message)), $"{name}: {string.Join(" | ", result.Errors)}");
    }

    public static TheoryData<string, string, string> MalformedColorFiles()
    {
        // Builds an entry for each BlockColor, so the list is complete, and then applies one text
        // replacement to spoil it.
        string Entries(string replaceFrom = "", string replaceTo = "")
        {
            // The last digit of the colour is the enum value modulo 10, which keeps it to six hex
            // digits, while the symbol uses the full value. Value 10 thus gives "#102030" with
            // "s10", sharing its colour with value 0 but not its symbol.
            var entries = Enum.GetValues<BlockColor>()
                .Select(c => $"{{\"type\": \"{c}\", \"color\": \"#10203{(int)c % 10}\", \"symbol\": \"s{(int)c}\"}}");
            return $"{{\"colors\": [{string.Join(", ", entries)}]}}".Replace(replaceFrom, replaceTo);
        }

        // Pink is removed by two replacements, one with the comma after the entry and one with the
        // comma before it, so the list stays valid JSON whether or not Pink is the last entry.
        return new TheoryData<string, string, string>
        {
            { "a colour missing", Entries("{\"type\": \"Pink\", \"color\": \"#102030\", \"symbol\": \"s10\"}, ", "").Replace(", {\"type\": \"Pink\", \"color\": \"#102030\", \"symbol\": \"s10\"}", ""), "colors.json: no colour for BlockColor Pink" },
            { "not a colour", Entries("#102032", "red"), "colors.json: colors[2].color: \"red\" is not a colour" },
            { "a symbol used twice", Entries("\"s3\"", "\"s1\""), "colors[3] (LightGreen).symbol: \"s1\" is already the symbol of Orange" },
            { "no symbol", Entries("\"s4\"", "\"\""), "colors[4] (DarkGreen).symbol: every colour needs a colour-blind symbol" },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedColorFiles))]
    public void A_malformed_colour_file_is_rejected_with_a_message_naming_the_fault(string name, string json, string message)
    {
        var result = BoardContentLoader.ParseColors(json);
        Assert.False(result.Succeeded, name);
        Assert.True(result.Errors.Any(e => e.Contains(message)), $"{name}: {string.Join(" | ", result.Errors)}");
    }

    [Fact]
    public void A_content_folder_with_a_file_missing_names_that_file_and_hands_out_nothing()
    {
        // A fresh directory with a unique name keeps tests that run at the same time out of each
        // other's way.
        string root = Directory.CreateTempSubdirectory("skedra-content-").FullName;
        try
        {
            // Copies the real figures and levels but leaves out the colours, so the missing file
            // is the fault the loader has to name.
            File.Copy(Path.Combine(ShippedContent.Root, BoardContentLoader.FiguresFile), Path.Combine(root, BoardContentLoader.FiguresFile));
            File.Copy(Path.Combine(ShippedContent.Root, BoardContentLoader.LevelsFile), Path.Combine(root, BoardContentLoader.LevelsFile));
            var result = BoardContentLoader.Load(root);
            Assert.False(result.Succeeded);
            Assert.Contains(result.Errors, e => e.StartsWith("colors.json: cannot be read"));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_content_folder_is_found_walking_up_from_a_nested_directory()
    {
        string root = Directory.CreateTempSubdirectory("skedra-walk-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content"));
            // The start lies three levels below the root and "content" is a sibling of "bin", so
            // the search has to pass net10.0, Debug and bin before it finds the folder.
            string nested = Directory.CreateDirectory(Path.Combine(root, "bin", "Debug", "net10.0")).FullName;
            Assert.Equal(Path.Combine(root, "content"), ContentPaths.Find(nested));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
