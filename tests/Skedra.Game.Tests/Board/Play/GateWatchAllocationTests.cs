using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Board.Play;

/// <summary>
/// The gate watch runs every few physics steps while a block is held, and notifications are raised all through
/// play: neither may leave garbage behind each time, or a long drag feeds the collector.
/// </summary>
public class GateWatchAllocationTests
{
    [Fact]
    public void Asking_for_the_gate_beside_a_held_block_allocates_nothing()
    {
        // A red single right beside its gate, a blue one far from its own.
        var level = new LevelSketch(
            "#r######",
            "#......b",
            "########")
            .Block(BlockType.Single, BlockColor.Red, 1, 1)
            .Block(BlockType.Single, BlockColor.Blue, 5, 1)
            .ToLevel(duration: 120f);
        using var board = BoardHarness.Start(level);
        var red = board.BlockAt(1, 1);
        var matrix = MovementMatrixFactory.Create(board.Level, red);
        matrix.OverrideFigureStatus(red.Figure, red.MatrixPosition, MovementMatrix.STATUS_FREE);
        var spawner = board.Level.EnvironmentSpawner;
        // Through its gate on one side only: the question has a real answer to find.
        var found = GateDirection.DIRECTIONS.Count(d => spawner.NearGate(red, matrix, d) != null);
        Assert.Equal(1, found);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            for (var d = 0; d < GateDirection.DIRECTIONS.Count; d++) spawner.NearGate(red, matrix, GateDirection.DIRECTIONS[d]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_notification_calls_whom_it_had_when_raised_and_allocates_nothing_raised_again()
    {
        var calls = new List<string>();
        var note = new Notification<int>();
        Action<int>? late = null;
        Action<int> second = v => calls.Add("second " + v);
        note.Add(v =>
        {
            calls.Add("first " + v);
            note.Remove(second);          // removed while raised: not called
            late ??= w => calls.Add("late " + w);
            note.Add(late);               // added while raised: only from the next raise
            if (v == 1) note.Raise(2);    // raised again inside a handler
        });
        note.Add(second);
        note.Raise(1);
        Assert.Equal(["first 1", "first 2", "late 2"], calls);

        var quiet = new Notification();
        var count = 0;
        quiet.Add(() => count++);
        quiet.Add(() => count++);
        quiet.Raise();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) quiet.Raise();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2002, count);
    }
}
