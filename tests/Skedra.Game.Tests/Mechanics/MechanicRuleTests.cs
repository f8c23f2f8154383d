/*
 * Exercises the mechanics' rules directly on a BoardModel, with no scene and no dragging. A test
 * typically sketches a board, builds the model, reports exits through Collect or EnterGate, and
 * then reads what CanPick, the gate queries or the effect counters answer. Blocks are addressed by
 * the order in which they were sketched, so that order matters throughout. Models built with
 * abstractsTime settle flights and peels at once, as the solver needs; the others wait for the
 * animation to report back.
 */
using Skedra.Game.Board;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>The mechanics' rules over the board model alone, as the game and the solver both call them.</summary>
public class MechanicRuleTests
{
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    private static BlockEffectData Ice(int turns) => new() { Type = BlockEffectType.Ice, IceTurnsAmount = turns };

    private static BlockEffectData Chain(int keys) => new() { Type = BlockEffectType.Chain, KeysAmount = keys };

    private static BlockEffectData Key() => new() { Type = BlockEffectType.Key };

    // Four singles in a row under a wide top gate of every colour they need; none stands in another's way.
    private static LevelSketch Row(params (BlockColor Color, BlockEffectData[] Effects)[] blocks)
    {
        // The gate spans the six inner columns, and block i stands in column 1 + i, so at most six
        // blocks fit. The tests reach the gate as Gates[0] and a block by its place in the
        // argument list.
        var sketch = new LevelSketch(
            "#rrrrrr#",
            "#......#",
            "#......#",
            "########");
        for (int i = 0; i < blocks.Length; i++)
        {
            sketch.Block(BlockType.Single, blocks[i].Color, 1 + i, 1, blocks[i].Effects);
        }

        return sketch;
    }

    /// <summary>
    /// The count drops with each exit and is tested only then, which is why a block with 0 turns
    /// still starts out held. With 2 turns, one exit leaves 1 and the block stays frozen; the
    /// second brings it to 0 and frees it.
    /// </summary>
    [Theory]
    // turns, exits elsewhere, still frozen afterwards
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 1, false)] // counts to −1 and breaks on the first exit
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    public void Ice_holds_its_block_until_enough_blocks_have_left(int turns, int exits, bool frozen)
    {
        var model = BoardModel.Build(Row((BlockColor.Red, [Ice(turns)]), (BlockColor.Red, []), (BlockColor.Red, [])).ToLevel(), Figures);
        Assert.False(model.CanPick(model.Blocks[0]));
        for (int i = 0; i < exits; i++)
        {
            model.Collect(model.Blocks[1 + i], model.Gates[0]);
        }

        Assert.Equal(!frozen, model.CanPick(model.Blocks[0]));
    }

    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    public void A_frozen_gate_lets_nothing_through_until_its_turns_have_passed(int turns, int exits, bool open)
    {
        // The effect is attached through one cell of the gate, the leftmost in the top row, and
        // holds for the gate as a whole.
        var sketch = Row((BlockColor.Red, []), (BlockColor.Red, []), (BlockColor.Red, []))
            .GateEffect(1, 3, new GateEffectData { Type = GateEffectType.Ice, IceTurnsAmount = turns });
        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        for (int i = 0; i < exits; i++)
        {
            // The exit is reported through the frozen gate itself and still counts, since Collect
            // records a departure without asking whether the gate was open.
            model.Collect(model.Blocks[1 + i], model.Gates[0]);
        }

        // The two questions are separate: the block's side agrees because the colours match, while
        // the ice is answered for only on the gate's side.
        Assert.True(model.BlockMayPass(model.Blocks[0], model.Gates[0]));
        Assert.Equal(open, model.GateLetsPass(model.Gates[0], model.Blocks[0]));
    }

    /// <summary>
    /// For needs of 3 and 1, the first key goes to lock 1 and fills it, and the other two go to
    /// lock 0. For 2 and 2, the tie gives lock 0 the first key; it then needs 1 against 2, so it
    /// takes the second key as well, and the third goes to lock 1.
    /// </summary>
    [Theory]
    // keys each lock needs, in build order; the lock each of three keys goes to (−1: none needs it)
    [InlineData(new[] { 3, 1 }, new[] { 1, 0, 0 })]
    [InlineData(new[] { 2, 2 }, new[] { 0, 0, 1 })] // the first lock, then it needs fewer than the second
    [InlineData(new[] { 1 }, new[] { 0, -1, -1 })]
    [InlineData(new[] { 0, 1 }, new[] { 1, -1, -1 })] // a lock of no keys is never chosen
    public void Each_key_goes_to_the_lock_that_needs_the_fewest_keys_the_first_built_on_a_tie(int[] needs, int[] expected)
    {
        // Locks come first and the three keys after them, so key k is block needs.Length + k.
        var blocks = needs.Select(n => (BlockColor.Red, new[] { Chain(n) }))
            .Concat(Enumerable.Repeat((BlockColor.Red, new[] { Key() }), 3)).ToArray();
        var sketch = new LevelSketch(
            "#rrrrrrr#",
            "#.......#",
            "#########");
        for (int i = 0; i < blocks.Length; i++)
        {
            sketch.Block(BlockType.Single, blocks[i].Item1, 1 + i, 1, blocks[i].Item2);
        }

        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        var locks = model.Effects.Where(e => e.Rule is ChainRule).ToList();
        for (int k = 0; k < 3; k++)
        {
            var keyBlock = model.Blocks[needs.Length + k];
            model.Collect(keyBlock, model.Gates[0]);
            // The target can be read only after Collect, which assigns it. The same model serves
            // all three keys, so each choice sees the counts the earlier ones left.
            var target = KeyRule.TargetOf(model, keyBlock.Effects[0]);
            Assert.Equal(expected[k], target == null ? -1 : locks.IndexOf(target));
        }
    }

    [Fact]
    public void A_lock_opens_when_its_last_key_arrives_not_when_it_is_sent()
    {
        // The count falls to 0 as soon as the key is sent, yet the block stays held until
        // OnKeyReached reports the arrival. Code that asks whether a lock is open must therefore
        // not go by the counter alone.
        var model = BoardModel.Build(Row((BlockColor.Red, [Chain(1)]), (BlockColor.Red, [Key()])).ToLevel(), Figures);
        model.Collect(model.Blocks[1], model.Gates[0]);
        var chain = model.Blocks[0].Effects[0];
        Assert.Equal(0, chain.Counter);
        Assert.False(model.CanPick(model.Blocks[0]));
        Assert.True(ChainRule.OnKeyReached(chain));

        // The solver does not wait for the flight.
        var searched = BoardModel.Build(Row((BlockColor.Red, [Chain(1)]), (BlockColor.Red, [Key()])).ToLevel(), Figures, abstractsTime: true);
        searched.Collect(searched.Blocks[1], searched.Gates[0]);
        Assert.True(searched.CanPick(searched.Blocks[0]));
    }

    [Fact]
    public void A_layered_block_counts_as_its_layer_colour_and_sheds_the_layer_once()
    {
        // EnterGate returns false when the block itself does not leave, so shedding adds nothing
        // to Exits. The red gate refuses the block at first even though red is its own colour
        // underneath.
        var sketch = new LevelSketch(
            "##bb##",
            "#....r",
            "######").Block(BlockType.Single, BlockColor.Red, 2, 1, new BlockEffectData { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Blue });
        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        var block = model.Blocks[0];
        var blue = model.Gates.Single(g => g.Color == BlockColor.Blue);
        var red = model.Gates.Single(g => g.Color == BlockColor.Red);

        Assert.Equal(BlockColor.Blue, model.ActiveColor(block));
        Assert.False(model.BlockMayPass(block, red));
        Assert.False(model.EnterGate(block, blue)); // the layer leaves instead
        Assert.False(model.EnterGate(block, blue)); // and only once
        Assert.Equal(BlockColor.Blue, model.ActiveColor(block)); // until its peel has finished
        Assert.Equal(0, model.Exits);

        // With time abstracted, the peel ends within the same EnterGate call, so the colour is
        // already red.
        var searched = BoardModel.Build(sketch.ToLevel(), Figures, abstractsTime: true);
        Assert.False(searched.EnterGate(searched.Blocks[0], searched.Gates.Single(g => g.Color == BlockColor.Blue)));
        Assert.Equal(BlockColor.Red, searched.ActiveColor(searched.Blocks[0]));
    }

    [Fact]
    public void A_blocks_effects_take_their_fixed_order_whatever_order_the_level_lists_them_in()
    {
        var level = Row((BlockColor.Red, [Ice(1), new() { Type = BlockEffectType.Bomb, BombDuration = 9 }, new() { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Blue }])).ToLevel();
        var model = BoardModel.Build(level, Figures);
        Assert.Equal([BlockEffectType.Layered, BlockEffectType.Bomb, BlockEffectType.Ice], model.Blocks[0].Effects.Select(e => e.BlockData!.Type));
        // The sorting must not touch the level record, which still lists the ice first.
        Assert.Equal(BlockEffectType.Ice, level.LevelElements.Single(e => e.IsBlock).BlockEffects[0].Type);
    }

    [Fact]
    public void An_effect_never_writes_its_counters_into_the_level_record()
    {
        // The exit lowers the ice count from 1 to 0 in the model only. Were it written to the
        // record, the next board built from the same level would start with the lowered count.
        var level = Row((BlockColor.Red, [Ice(1)]), (BlockColor.Red, [])).ToLevel();
        string before = level.ToJson();
        var model = BoardModel.Build(level, Figures);
        model.Collect(model.Blocks[1], model.Gates[0]);
        Assert.Equal(before, level.ToJson());
    }

    [Fact]
    public void The_compact_key_of_the_mechanics_round_trips()
    {
        // The key block's exit changes three things at once: the chain goes from 3 to 2, the ice
        // from 2 to 1, and the key is spent. Reading the first snapshot back must undo them all.
        var model = BoardModel.Build(Row((BlockColor.Red, [Ice(2), Chain(3)]), (BlockColor.Red, [Key()])).ToLevel(), Figures, abstractsTime: true);
        var start = new byte[model.StateBytes];
        model.WriteState(start);
        model.Collect(model.Blocks[1], model.Gates[0]);
        var after = new byte[model.StateBytes];
        model.WriteState(after);
        Assert.NotEqual(start, after);

        model.ReadState(start);
        Assert.Equal(3, model.Blocks[0].Effects[0].Counter); // the chain, sorted before the ice
        Assert.Equal(2, model.Blocks[0].Effects[1].Counter);
        Assert.True(model.Blocks[1].Effects[0].IsActive);
    }
}
