/*
 * Exercises the editor's open, edit, save and check path against a throwaway copy of the shipped
 * content. The constructor copies the content files into a fresh temp folder and Dispose deletes
 * it; xUnit builds one instance per test, so a save in one test cannot reach another test or the
 * shipped files. The save tests compare raw bytes, or the levels parsed back from disk, to show
 * what was written. The last test leaves files aside and drives EditorChecks, which pairs the
 * validator with the solver.
 */
using Skedra.Game.Board;
using Skedra.Game.Editor;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Editor;

public sealed class EditorLevelFileTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("skedra-editor-").FullName;

    public EditorLevelFileTests()
    {
        // Open and Load take a folder, so the copies keep the file names the loader looks for.
        foreach (string file in new[] { BoardContentLoader.FiguresFile, BoardContentLoader.ColorsFile, BoardContentLoader.LevelsFile })
        {
            File.Copy(Path.Combine(ShippedContent.Root, file), Path.Combine(root, file));
        }
    }

    private string LevelsPath => Path.Combine(root, BoardContentLoader.LevelsFile);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Saving_an_unchanged_level_writes_the_same_bytes_and_an_edit_only_that_level()
    {
        // Raw bytes are kept, not parsed levels, so even a change of whitespace or field order by
        // an untouched save would fail the test.
        byte[] shipped = File.ReadAllBytes(LevelsPath);
        var file = EditorLevelFile.Open(root, 26, out string? error)!;
        Assert.Null(error);
        Assert.False(file.HasUnsavedChanges);

        Assert.Null(file.Save());
        Assert.Equal(shipped, File.ReadAllBytes(LevelsPath));

        var block = file.Editor.Blocks.First();
        // The colour is picked to differ from the block's own: a pink block turns red, any other
        // turns pink. The edit is therefore a real change and must mark the file as unsaved.
        Assert.Null(file.Editor.RecolourBlock(block.Position, block.BlockColor == BlockColor.Pink ? BlockColor.Red : BlockColor.Pink));
        Assert.True(file.HasUnsavedChanges);
        Assert.Null(file.Save());
        Assert.False(file.HasUnsavedChanges);

        var before = BoardContentLoader.ParseLevelDatabase(System.Text.Encoding.UTF8.GetString(shipped), null).Value!.Levels;
        var after = BoardContentLoader.Load(root).Value!.LevelDatabase.Levels;
        Assert.Equal(before.Count, after.Count);
        // The equal counts asserted just before keep after[i] in range. Each level is compared by
        // its JSON, so a change to any other level would add its index to the list.
        var changed = Enumerable.Range(0, before.Count).Where(i => before[i].ToJson() != after[i].ToJson()).ToList();
        Assert.Equal([26], changed);
        Assert.Equal(file.Editor.Level.ToJson(), after[26].ToJson());
    }

    [Fact]
    public void A_new_level_is_added_at_the_end_then_saved_in_place()
    {
        int count = ShippedContent.Value.LevelDatabase.AmountOfLevels;
        // A null index starts a new level instead of opening a stored one.
        var file = EditorLevelFile.Open(root, null, out _)!;
        Assert.Null(file.Editor.PlaceBlock(new(2, 2), BlockType.Single, BlockColor.Red));
        Assert.Null(file.Editor.PlaceGate(new(7, 2), BlockColor.Red, 1));

        Assert.Null(file.Save());
        // The first save gives the file its index: with count levels numbered from 0, the new one
        // sits at count. The second save must then overwrite that slot; appending again would
        // leave count + 2 levels.
        Assert.Equal(count, file.Index);
        Assert.Null(file.Editor.SetDuration(45));
        Assert.Null(file.Save());

        var levels = BoardContentLoader.Load(root).Value!.LevelDatabase.Levels;
        Assert.Equal(count + 1, levels.Count);
        Assert.Equal(45, levels[^1].Duration);
    }

    [Fact]
    public void A_level_with_a_fault_is_refused_and_the_file_left_as_it_was()
    {
        byte[] shipped = File.ReadAllBytes(LevelsPath);
        var file = EditorLevelFile.Open(root, 0, out _)!;
        // An edit the editor would never make: two elements on one cell.
        file.Editor.Level.LevelElements[^1].Position = file.Editor.Level.LevelElements[0].Position;

        var problem = file.Save();

        Assert.NotNull(problem);
        Assert.Contains("unchanged", problem);
        // A refused save must leave neither altered bytes nor a temporary file beside the levels
        // file.
        Assert.Equal(shipped, File.ReadAllBytes(LevelsPath));
        Assert.False(File.Exists(LevelsPath + ".tmp"));
    }

    /// <summary>
    /// One index lies below the range and one far beyond it. Indexes count from 0, while the
    /// message counts levels from 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(100000)]
    public void Opening_a_level_that_is_not_there_names_the_range(int index)
    {
        Assert.Null(EditorLevelFile.Open(root, index, out string? error));
        Assert.Contains("the file holds levels 1 to", error);
    }

    [Fact]
    public void The_checks_answer_the_newest_revision_with_the_validator_at_once_and_the_solver_after()
    {
        var figures = ShippedContent.Value.Visuals.FindFigure;
        var editor = new LevelEditor(LevelEditor.NewLevel(6, 6), figures);
        using var checks = new EditorChecks(level => EditorSolve.Solve(level, figures));
        editor.PlaceBlock(new(2, 2), BlockType.Single, BlockColor.Red);
        checks.Request(editor);
        // WaitFor blocks until a report for that revision exists or 20 seconds pass, so the
        // solver's answer can be read without a race.
        Assert.Contains("no gate of its colour", checks.WaitFor(editor.Revision, TimeSpan.FromSeconds(20))!.Solve!.Reason);

        editor.PlaceGate(new(5, 2), BlockColor.Red, 1);
        checks.Request(editor);
        // This second request follows the first without a wait, so the report read next must
        // belong to the newer revision and count both blocks.
        editor.PlaceBlock(new(1, 4), BlockType.Double_Horizontal, BlockColor.Red);
        checks.Request(editor);
        var report = checks.WaitFor(editor.Revision, TimeSpan.FromSeconds(20))!;
        Assert.Equal(editor.Revision, report.Revision);
        // Both red blocks are one cell high and fit the gate at (5, 2), so each leaves in one
        // move: two moves, and both steps leave.
        Assert.Equal((true, 2), (report.Solve!.Solvable, report.Solve.FewestMoves));
        Assert.All(report.Solve.Steps, step => Assert.True(step.Leaves));
        // Steps are told in pivot cells: each starts where a block of the level stands.
        Assert.Equal([new CellPosition(1, 4), new CellPosition(2, 2)], report.Solve.Steps.Select(s => s.From).OrderBy(c => c.X).ToList());

        // A level with a fault gets the validator's message at once, and no search.
        editor.Level.Duration = -1;
        checks.Request(editor);
        // Latest is read with no wait, so the validator's result must already be there when
        // Request returns.
        Assert.Null(checks.Latest!.Solve);
        Assert.Contains("duration", checks.Latest.Problems[0]);
    }
}
