using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Editor;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Editor;

public sealed class EditorSessionTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("skedra-session-").FullName;
    private readonly EditorSession session;

    public EditorSessionTests()
    {
        foreach (string file in new[] { BoardContentLoader.FiguresFile, BoardContentLoader.ColorsFile, BoardContentLoader.LevelsFile })
        {
            File.Copy(Path.Combine(ShippedContent.Root, file), Path.Combine(root, file));
        }

        var figures = ShippedContent.Value.Visuals.FindFigure;
        session = new EditorSession(EditorLevelFile.Open(root, null, out _)!, BoardRuleSet.Default, level => EditorSolve.Solve(level, figures));
    }

    public void Dispose()
    {
        session.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private void Keys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Assert.Equal(EditorRequest.None, session.Handle(key));
        }
    }

    [Fact]
    public void Keys_alone_build_a_level_that_the_checks_prove_and_the_playback_clears()
    {
        // The cursor starts in the middle (4, 5) of a new 8 x 10 level with a red single.
        Keys(Key.Space);                                                        // red single at (4, 5)
        Keys(Key.G, Key.Right, Key.Right, Key.Right, Key.Space);                // red gate at (7, 5)
        Keys(Key.C, Key.Left, Key.Left, Key.Left, Key.Left, Key.Left, Key.N, Key.Space); // orange square at (2, 5)
        Keys(Key.G, Key.Left, Key.Left, Key.Equal, Key.Space);                  // orange gate 2 wide at (0, 5)
        Assert.Equal("Orange gate 2 wide", session.Describe(new(0, 6)));
        Keys(Key.Right, Key.Right, Key.Right, Key.Right);                     // back on the red single
        session.MechanicIndex = session.Mechanics.ToList().FindIndex(m => m.Block == BlockEffectType.Ice);
        Keys(Key.M);                                                            // ice on the red block
        Assert.Contains("with Ice", session.Describe(new(4, 5)));
        // A new ice needs two exits; there is one other block.
        Assert.Null(session.Editor.StepBlockSetting(new(4, 5), BlockEffectType.Ice, 0, -1));

        session.Tick();
        var report = session.Checks.WaitFor(session.Editor.Revision, TimeSpan.FromSeconds(20))!;
        Assert.Empty(report.Problems);
        // The ice melts with the first exit, so the orange square must go first.
        Assert.Equal((true, 2), (report.Solve!.Solvable, report.Solve.FewestMoves));
        Assert.Equal(EditorRequest.PlaySolution, session.Handle(Key.L));

        var playback = new SolutionPlayback(session.Editor.Level, report.Solve.Steps);
        var start = playback.At(0f).ToDictionary(b => b.Start);
        Assert.Equal(new Vector2(4, 5), start[new(4, 5)].Position);
        var end = playback.At(playback.Duration).ToList();
        Assert.All(end, b => Assert.Equal(0f, b.Opacity));
        // Half way the square has gone and the single has not yet left.
        var middle = playback.At(playback.Duration / 2f).ToDictionary(b => b.Start);
        Assert.Equal(0f, middle[new(2, 5)].Opacity);
        Assert.True(middle[new(4, 5)].Opacity > 0f);

        Keys(Key.S);
        Assert.False(session.StatusIsProblem, session.Status);
        Assert.Equal(session.Editor.Level.ToJson(), BoardContentLoader.Load(root).Value!.LevelDatabase.Levels[^1].ToJson());
    }

    [Fact]
    public void Undo_and_redo_keys_walk_the_history_and_a_refused_use_reports_why()
    {
        Keys(Key.Space);
        string placed = session.Editor.Level.ToJson();
        Keys(Key.Space);
        Assert.True(session.StatusIsProblem);
        Assert.Contains("where the Red Single stands", session.Status);

        Keys(Key.Z);
        Assert.Empty(session.Editor.Blocks);
        Keys(Key.Y);
        Assert.Equal(placed, session.Editor.Level.ToJson());
        Keys(Key.Y);
        Assert.Equal("nothing to redo", session.Status);
    }

    [Theory]
    [InlineData(Key.PageUp, "time limit 75 s")]
    [InlineData(Key.PageDown, "time limit 45 s")]
    [InlineData(Key.H, "the level is Hard")]
    public void The_status_names_what_the_level_has_become(Key key, string status)
    {
        Keys(key);
        Assert.Equal(status, session.Status);
    }

    private int SavedLevels => BoardContentLoader.Load(root).Value!.LevelDatabase.Levels.Count;

    /// <summary>A red single and its gate: a level the writer takes.</summary>
    private void BuildASmallLevel() => Keys(Key.Space, Key.G, Key.Right, Key.Right, Key.Right, Key.Space);

    [Theory]
    [InlineData(Key.S, EditorRequest.Close, true)]
    [InlineData(Key.Enter, EditorRequest.Close, true)]
    [InlineData(Key.D, EditorRequest.Close, false)]
    [InlineData(Key.Escape, EditorRequest.None, false)]
    public void Closing_over_unsaved_changes_asks_first_and_each_answer_does_what_it_says(Key answer, EditorRequest request, bool saved)
    {
        int before = SavedLevels;
        Assert.True(session.RequestClose());
        BuildASmallLevel();
        string built = session.Editor.Level.ToJson();

        Assert.Equal(EditorRequest.None, session.Handle(Key.Q));
        Assert.True(session.ClosePromptShown);
        // Keys that are not an answer leave the prompt up and the level untouched.
        Keys(Key.Space, Key.Delete, Key.Z);
        Assert.True(session.ClosePromptShown);
        Assert.Equal(built, session.Editor.Level.ToJson());

        Assert.Equal(request, session.Handle(answer));
        Assert.False(session.ClosePromptShown);
        Assert.Equal(before + (saved ? 1 : 0), SavedLevels);
        Assert.Equal(!saved, session.File.HasWorkToLose);
        if (request == EditorRequest.None)
        {
            // Back to editing: the keys work again, and the window's close asks again.
            Keys(Key.Z);
            Assert.NotEqual(built, session.Editor.Level.ToJson());
            Assert.False(session.RequestClose());
        }
    }

    [Fact]
    public void A_save_the_writer_refuses_keeps_the_editor_open_on_the_reason()
    {
        BuildASmallLevel();
        // The file was spoilt behind the editor's back: the writer will not write over what it cannot read.
        File.WriteAllText(session.File.Path, "[]");
        Assert.False(session.RequestClose());

        Assert.Equal(EditorRequest.None, session.Handle(Key.S));
        Assert.False(session.ClosePromptShown);
        Assert.True(session.StatusIsProblem);
        Assert.True(session.File.HasWorkToLose);
        Assert.Equal("[]", File.ReadAllText(session.File.Path));
    }
}
