/*
 * Tests the level editor's edits in memory, without files. An edit returns null when accepted and
 * a reason when refused, and the tests lean on that throughout. Two tables of edits run against
 * the small board from Small: one holds edits that must succeed, stay valid and undo and redo
 * exactly, the other holds edits that must be refused without a trace. The remaining tests cover
 * turning shapes, the undo history, and adding the mechanics registered in the default rule set.
 * Levels are compared by their JSON, so any field it carries counts as a difference.
 */
using Skedra.Game.Board;
using Skedra.Game.Editor;
using Skedra.Game.Tests.Board;

namespace Skedra.Game.Tests.Editor;

public class LevelEditorTests
{
    /// <summary>
    /// One lookup serves the editor, the validator and the JSON reader, so they agree on which
    /// cells a shape fills.
    /// </summary>
    private static readonly Func<BlockType, LevelFigure?> Figures = ShippedContent.Value.Visuals.FindFigure;

    /// <summary>A 6 x 6 board (floor 1..4 both ways) with a red single at (2, 2) and a red gate on the right wall at (5, 2).</summary>
    private static LevelEditor Small()
    {
        var editor = new LevelEditor(LevelEditor.NewLevel(6, 6), Figures);
        Assert.Null(editor.PlaceBlock(new(2, 2), BlockType.Single, BlockColor.Red));
        Assert.Null(editor.PlaceGate(new(5, 2), BlockColor.Red, 1));
        return editor;
    }

    private static string Bytes(LevelData level) => level.ToJson();

    /// <summary>
    /// Each row holds a name, an edit and a condition on the result. Edits are chained with ??,
    /// which goes on only while the previous one returned null, so the first refusal ends the chain
    /// and becomes its result. For the resize rows, the wall moves with the size: growing from 6 to
    /// 8 wide shifts the right wall from x = 5 to x = 7, so the gate at (5, 2) lands on (7, 2).
    /// Shrinking to 5 x 5 leaves floor 1..3, which drops the block at (4, 4) and keeps the one at
    /// (2, 2).
    /// </summary>
    public static TheoryData<string, Func<LevelEditor, string?>, Func<LevelEditor, bool>> Edits() => new()
    {
        { "an erased corner of floor is wall, the corner beyond it open space", e => e.SetFloor(new(4, 4), false),
            e => e.At(new(4, 4)).Type == ElementType.Border && e.At(new(5, 5)).Type == ElementType.Empty && e.At(new(5, 4)).Type == ElementType.Border },
        { "erase under a block takes the block", e => e.SetFloor(new(2, 2), false), e => !e.Blocks.Any() },
        { "place a square", e => e.PlaceBlock(new(3, 3), BlockType.Square, BlockColor.Blue), e => e.BlockCovering(new(4, 4))?.BlockColor == BlockColor.Blue },
        { "move keeps colour and effects", e => e.AddBlockEffect(new(2, 2), BlockEffectType.Ice) ?? e.MoveBlock(new(2, 2), new(3, 4)),
            e => e.At(new(3, 4)) is { IsBlock: true, BlockColor: BlockColor.Red, BlockEffects: [{ Type: BlockEffectType.Ice }] } && e.At(new(2, 2)).Type == ElementType.InnerTile },
        { "recolour a block", e => e.RecolourBlock(new(2, 2), BlockColor.Pink), e => e.At(new(2, 2)).BlockColor == BlockColor.Pink },
        { "a gate three wide runs up the right wall", e => e.PlaceGate(new(5, 1), BlockColor.Blue, 3), e => e.GateRun(new(5, 3)).SequenceEqual([new(5, 1), new(5, 2), new(5, 3)]) },
        { "a gate on the top wall runs right", e => e.PlaceGate(new(2, 5), BlockColor.Blue, 2), e => e.GateRun(new(2, 5)).SequenceEqual([new(2, 5), new(3, 5)]) },
        { "gate width shrinks and grows, keeping effects", e => e.AddGateEffect(new(5, 2), GateEffectType.Ice) ?? e.SetGateWidth(new(5, 2), 3) ?? e.SetGateWidth(new(5, 3), 2),
            e => e.GateRun(new(5, 2)).Count == 2 && e.At(new(5, 2)).GateEffects is [{ Type: GateEffectType.Ice }] },
        { "remove the gate", e => e.RemoveGate(new(5, 2)), e => e.At(new(5, 2)).Type == ElementType.Border },
        { "a setting steps within its range", e => e.AddBlockEffect(new(2, 2), BlockEffectType.Chain) ?? e.StepBlockSetting(new(2, 2), BlockEffectType.Chain, 0, -1) ?? e.StepBlockSetting(new(2, 2), BlockEffectType.Chain, 0, +1),
            e => e.At(new(2, 2)).BlockEffects[0].KeysAmount == 2 },
        { "a colour setting wraps round", e => e.RecolourBlock(new(2, 2), BlockColor.Blue) ?? e.AddBlockEffect(new(2, 2), BlockEffectType.Layered) ?? e.StepBlockSetting(new(2, 2), BlockEffectType.Layered, 0, -1),
            e => e.At(new(2, 2)).BlockEffects[0].LayeredBlockColor == BlockColor.Pink },
        { "grow the board", e => e.Resize(8, 7), e => e.Level.Size == new CellPosition(8, 7) && e.At(new(6, 5)).Type == ElementType.InnerTile && e.At(new(7, 6)).Type == ElementType.Border && e.At(new(2, 2)).IsBlock },
        { "the right wall's gate moves with the wall", e => e.Resize(8, 7), e => e.At(new(7, 2)) is { IsGate: true, BlockColor: BlockColor.Red } && !e.At(new(5, 2)).IsGate },
        { "a gate on a wall that moves past the floor's end is wall again", e => e.PlaceGate(new(4, 5), BlockColor.Blue, 1) ?? e.Resize(4, 8), e => !e.Level.LevelElements.Any(c => c.IsGate && c.BlockColor == BlockColor.Blue) },
        { "shrink the board past a block", e => e.PlaceBlock(new(4, 4), BlockType.Single, BlockColor.Blue) ?? e.Resize(5, 5), e => e.Blocks.Count() == 1 },
        { "colour obstacle", e => e.SetColourObstacle(new(4, 1), BlockColor.Blue), e => e.At(new(4, 1)).InteractableObjectData.ObstacleColor == BlockColor.Blue },
        { "a pillar stands on free floor", e => e.SetPillar(new(3, 3), true), e => e.At(new(3, 3)).Type == ElementType.Obstacle },
        { "a pillar taken away leaves floor", e => e.SetPillar(new(3, 3), true) ?? e.SetPillar(new(3, 3), false), e => e.At(new(3, 3)).Type == ElementType.InnerTile },
        { "duration and type", e => e.SetDuration(90) ?? e.SetType(LevelType.Hard), e => e.Level.Duration == 90 && e.Level.Type == LevelType.Hard },
    };

    /// <summary>
    /// Runs a row on a fresh board, then walks the history back to the starting JSON and forward
    /// again. Comparing the whole level catches side effects that the row's own condition does not
    /// look at.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_keeps_the_level_valid_and_undoes_and_redoes_exactly(string what, Func<LevelEditor, string?> edit, Func<LevelEditor, bool> holds)
    {
        var editor = Small();
        string before = Bytes(editor.Level);

        Assert.Null(edit(editor));
        string after = Bytes(editor.Level);
        Assert.True(holds(editor), what);
        Assert.Empty(LevelValidator.Validate(editor.Level, Figures));

        // A row may record several edits, so undo is repeated until the start is reached. The loop
        // compares levels instead of emptying the history, because the placements made by Small
        // lie further back in it. Undo returning false fails the test, which also keeps the loop
        // from running forever.
        while (editor.Level.ToJson() != before)
        {
            Assert.True(editor.Undo(), $"{what}: undo ran out before the level was back");
        }

        // Redoing everything must end exactly at the edited level, since the row's last edit was
        // the newest entry in the history.
        while (editor.CanRedo)
        {
            editor.Redo();
        }

        Assert.Equal(after, Bytes(editor.Level));
    }

    /// <summary>
    /// Each row holds a name, an edit and a fragment of the expected reason. The cells follow from
    /// the floor being 1..4: a double at (1, 2) also needs (2, 2), where the red single stands; a
    /// square at (4, 4) reaches x = 5, which is wall; a gate three wide from (5, 3) would need (5,
    /// 5), the corner. Only the row that adds a mechanic twice makes a successful edit first.
    /// </summary>
    public static TheoryData<string, Func<LevelEditor, string?>, string> Refusals() => new()
    {
        { "floor on the outer ring", e => e.SetFloor(new(0, 3), true), "outer ring" },
        { "a block over another", e => e.PlaceBlock(new(1, 2), BlockType.Double_Horizontal, BlockColor.Blue), "where the Red Single stands" },
        { "a block off the floor", e => e.PlaceBlock(new(4, 4), BlockType.Square, BlockColor.Blue), "not floor" },
        { "a move into the wall", e => e.MoveBlock(new(2, 2), new(0, 2)), "not floor" },
        { "a gate past the corner", e => e.PlaceGate(new(5, 3), BlockColor.Blue, 3), "runs off its wall" },
        { "a gate in a corner", e => e.PlaceGate(new(5, 5), BlockColor.Blue, 1), "not wall" },
        { "a pillar under a block", e => e.SetPillar(new(2, 2), true), "not free floor" },
        { "a pillar on the wall", e => e.SetPillar(new(0, 2), true), "not free floor" },
        { "a gate on the floor", e => e.PlaceGate(new(3, 3), BlockColor.Blue, 1), "not wall" },
        { "a mechanic twice", e => e.AddBlockEffect(new(2, 2), BlockEffectType.Ice) ?? e.AddBlockEffect(new(2, 2), BlockEffectType.Ice), "already" },
        { "a board too small", e => e.Resize(2, 9), "3 to 16" },
        { "no time", e => e.SetDuration(0), "5 to 3600" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_edit_says_why_and_changes_nothing(string what, Func<LevelEditor, string?> edit, string reason)
    {
        var editor = Small();
        string before = Bytes(editor.Level);
        // The revision tells whether a chained row got its first edit through before the refusal.
        int revision = editor.Revision;
        bool couldUndo = editor.CanUndo;

        var problem = edit(editor);

        // The null check comes first so that an accepted edit fails with the row's name.
        Assert.True(problem is not null, $"{what} was accepted");
        Assert.Contains(reason, problem);
        // A two-step edit may have made its first step; undoing that one brings back the start.
        if (editor.Revision != revision)
        {
            editor.Undo();
        }

        Assert.Equal(before, Bytes(editor.Level));
        Assert.Equal(couldUndo, editor.CanUndo);
    }

    [Fact]
    public void Every_shape_turned_four_times_is_itself_and_once_is_its_mirror_box()
    {
        var editor = new LevelEditor(LevelEditor.NewLevel(8, 8), Figures);
        foreach (var type in Enum.GetValues<BlockType>())
        {
            var figure = Figures(type)!;
            var once = editor.TurnedClockwise(type);
            var turned = Figures(once)!;
            // A quarter turn swaps width and height and keeps the number of filled cells: a shape
            // 3 wide and 1 high becomes 1 wide and 3 high, still with 3 cells.
            Assert.Equal((figure.Size.Y, figure.Size.X, figure.FilledCells().Count()), (turned.Size.X, turned.Size.Y, turned.FilledCells().Count()));
            // The type in once has already been turned one time, so three more turns make the full
            // circle.
            Assert.Equal(type, editor.TurnedClockwise(editor.TurnedClockwise(editor.TurnedClockwise(once))));
        }
    }

    [Fact]
    public void Rotating_a_placed_block_keeps_the_pointed_cell_covered_and_refuses_when_it_would_not_fit()
    {
        var editor = new LevelEditor(LevelEditor.NewLevel(8, 8), Figures);
        Assert.Null(editor.PlaceBlock(new(2, 3), BlockType.Triple_Horizontal, BlockColor.Blue));

        // The block is named by a cell it covers, (3, 3), and not by the cell it was placed at,
        // (2, 3).
        Assert.Null(editor.RotateBlock(new(3, 3)));
        // Single also shows that the turn replaced the block instead of adding a second one.
        var block = Assert.Single(editor.Blocks);
        Assert.Equal(BlockType.Triple_Vertical, block.BlockType);
        Assert.Contains(new CellPosition(3, 3), editor.Footprint(block));

        // Standing on the top row of the floor, turned back it would reach into the right wall.
        Assert.Null(editor.MoveBlock(new(3, 3), new(6, 5)));
        // On an 8 x 8 board the floor ends at x = 6, so the block stands in the last column with
        // the wall right beside it.
        var problem = editor.RotateBlock(new(6, 5));
        Assert.Contains("does not fit", problem);
        // The refused turn must leave the old shape in place, not a half-made change.
        Assert.Equal(BlockType.Triple_Vertical, Assert.Single(editor.Blocks).BlockType);
    }

    [Fact]
    public void A_new_edit_after_undo_drops_the_redo_and_an_edit_that_changes_nothing_is_not_recorded()
    {
        var editor = Small();
        // Red on red and floor on floor are accepted with null although nothing changes: null
        // means not refused, not that the level differs.
        Assert.Null(editor.RecolourBlock(new(2, 2), BlockColor.Red));
        Assert.Null(editor.SetFloor(new(3, 3), true));
        // Read after the two edits above, so the difference checked below belongs to the blue
        // recolour alone.
        int revision = editor.Revision;
        Assert.Null(editor.RecolourBlock(new(2, 2), BlockColor.Blue));
        Assert.Equal(revision + 1, editor.Revision);

        Assert.True(editor.Undo());
        Assert.True(editor.CanRedo);
        // The undo brought back red, so yellow is a real change. It starts a new line of history,
        // and the undone blue can no longer be redone.
        Assert.Null(editor.RecolourBlock(new(2, 2), BlockColor.Yellow));
        Assert.False(editor.CanRedo);
        // With nothing to redo, Redo answers false and does not throw.
        Assert.False(editor.Redo());
    }

    [Fact]
    public void Every_registered_mechanic_can_be_added_with_each_setting_moved_and_saved_back_whole()
    {
        var editor = Small();
        Assert.Null(editor.PlaceBlock(new(3, 4), BlockType.Single, BlockColor.Blue));
        // The types come from the rule set, so a mechanic registered there is tested without a
        // change here. The two Contains checks keep the loops from passing on empty lists.
        var blockTypes = EditorMechanics.BlockEffects(BoardRuleSet.Default);
        var gateTypes = EditorMechanics.GateEffects(BoardRuleSet.Default);
        Assert.Contains(BlockEffectType.Ice, blockTypes);
        Assert.Contains(GateEffectType.Chains, gateTypes);

        // Effects are never removed between rounds, so they pile up on one block and the JSON at
        // the end has to carry them together.
        foreach (var type in blockTypes)
        {
            Assert.Null(editor.AddBlockEffect(new(3, 4), type));
            var effect = editor.At(new(3, 4)).BlockEffects.Single(e => e.Type == type);
            // The settings are looked up from the effect on every pass, so the count follows its
            // current state.
            for (int s = 0; s < EffectSettings.For(effect).Count; s++)
            {
                int was = EffectSettings.For(effect)[s].Get(effect);
                // A step up from the value of a newly added effect must be accepted and must
                // change it, so no setting may start at the top of its range.
                Assert.Null(editor.StepBlockSetting(new(3, 4), type, s, +1));
                // The effect is fetched again after the step, so the value compared is the one now
                // in the level and not one held from before.
                effect = editor.At(new(3, 4)).BlockEffects.Single(e => e.Type == type);
                Assert.NotEqual(was, EffectSettings.For(effect)[s].Get(effect));
            }
        }

        foreach (var type in gateTypes)
        {
            Assert.Null(editor.AddGateEffect(new(5, 2), type));
        }

        // The level JSON carries every setting: a copy read back from it is the same level.
        var copy = new LevelData();
        // On failure the reader's own error becomes the assertion message.
        Assert.True(copy.TryOverwriteFromJson(editor.Level.ToJson(), out string? error, figures: Figures), error);
        Assert.Equal(editor.Level.ToJson(), copy.ToJson());
    }
}
