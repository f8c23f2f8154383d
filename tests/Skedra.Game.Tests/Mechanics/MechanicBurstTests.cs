using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board.Play;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>
/// A mechanic's burst is kept once it has died out and played again for the next burst of its kind, even on a
/// later board, so it allocates nothing then; one still playing is never taken, and one whose level has gone is
/// cleared with it.
/// </summary>
public class MechanicBurstTests
{
    private static ParticleSystem? Playing(string name) =>
        ParticleSystem.All.Where(s => s.SceneObject.Name == name && s.IsAlive()).OrderBy(s => s.Time).FirstOrDefault();

    [Fact]
    public void A_died_out_burst_plays_again_a_living_one_is_not_taken_and_the_level_s_end_clears_it()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red)));
        MechanicParticles.Burst("Ice Turn", new Vector3(2, 0, 3), ParticleEffects.IceTurn);
        board.Frames(1);
        var first = Playing("Ice Turn")!;
        Assert.True(first.ParticleCount > 0);

        // While the first still plays, a second burst of the kind has a system of its own.
        MechanicParticles.Burst("Ice Turn", new Vector3(4, 0, 1), ParticleEffects.IceTurn);
        board.Frames(1);
        var second = Playing("Ice Turn")!;
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(4, 0, 1), second.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 3), first.Transform.Position);

        // Both died out: the next burst takes one of them, where it is asked for, and allocates nothing.
        board.Seconds(2f);
        Assert.False(first.IsAlive() || second.IsAlive());
        var before = GC.GetAllocatedBytesForCurrentThread();
        MechanicParticles.Burst("Ice Turn", new Vector3(1, 0, 5), ParticleEffects.IceTurn);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        board.Frames(1);
        var again = Playing("Ice Turn")!;
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second));
        Assert.Equal(new Vector3(1, 0, 5), again.Transform.Position);
        Assert.Equal(0, allocated);

        // The level goes: its burst goes with it at once.
        SceneObject.Destroy(board.Level.LevelTransform.SceneObject);
        board.Frames(2);
        Assert.False(again.IsAlive());
        Assert.Equal(0, again.ParticleCount);
    }
}
