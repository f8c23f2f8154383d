using System.Numerics;
using Skedra.Game.Board;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Tests.Board.Play;

/// <summary>
/// Exits reuse what the last exit used (the exit with its slide, the burst's owned effect cases, the drag's grid):
/// on a warm board a block leaving allocates nothing, and what is reused is never handed out while in use.
/// </summary>
public class ExitAllocationTests
{
    private static BoardHarness ThreeReds() => BoardHarness.Start(BoardLevels.WithBlocks(ExitTests.LeftGateRoom,
        (1, 1, BlockType.Single, BlockColor.Red), (1, 2, BlockType.Single, BlockColor.Red), (1, 3, BlockType.Single, BlockColor.Red),
        (3, 3, BlockType.Single, BlockColor.Blue)));

    [Fact]
    public void A_block_leaving_a_warm_board_allocates_nothing_and_is_clipped_burst_and_put_away_as_the_first_was()
    {
        using var board = ThreeReds();
        board.PressOn(board.BlockAt(1, 1));
        board.Release(1);
        board.Seconds(2.5f); // slide and burst over: every piece of the exit is back for reuse

        var block = board.BlockAt(1, 2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        board.PressOn(block);
        board.Release(1);
        var clipped = block.MeshRenderer!.Properties.GetFloat(BlockClip.CLIPPING_ENABLED);
        var burstAt = ParticlesController.ActiveParticles.Single().ParticleSystem!.Transform.Position;
        board.Seconds(0.3f);
        var putAway = (block.SceneObject.ActiveSelf, block.MeshRenderer!.Properties.GetFloat(BlockClip.CLIPPING_ENABLED));
        board.Seconds(2.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1f, clipped);
        Assert.Equal(new Vector3(0, 0, 2), burstAt);
        Assert.Equal((false, 0f), putAway);
        Assert.Equal(new Vector3(0, 0, 2), block.Transform.Position);
        Assert.Empty(ParticlesController.ActiveParticles);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Exits_that_overlap_each_slide_out_and_burst_on_their_own()
    {
        using var board = ThreeReds();
        board.PressOn(board.BlockAt(1, 1));
        board.Release(1);
        board.Seconds(2.5f);

        // Two exits at once: one takes the kept exit, the other needs its own.
        var middle = board.BlockAt(1, 2);
        var top = board.BlockAt(1, 3);
        board.PressOn(middle);
        board.Release(1);
        board.PressOn(top);
        board.Release(1);
        Assert.True(middle.SceneObject.ActiveSelf);
        var bursts = ParticlesController.ActiveParticles.Select(c => c.ParticleSystem!.Transform.Position).OrderBy(p => p.Z).ToArray();
        board.Seconds(0.4f);

        Assert.Equal([new Vector3(0, 0, 2), new Vector3(0, 0, 3)], bursts);
        Assert.Equal(new Vector3(0, 0, 2), middle.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 3), top.Transform.Position);
        Assert.False(middle.SceneObject.ActiveSelf);
        Assert.False(top.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_owned_effect_case_is_reused_only_once_its_owner_and_the_watch_are_both_done_with_it()
    {
        using var board = ThreeReds();
        var name = BlockDestructionParticle.PARTICLE_NAME;

        var first = ParticlesController.PlayOwnedParticle(name)!;
        var firstSystem = first.ParticleSystem;
        first.ForceDisable();
        ParticlesController.Release(first);
        // Released but still watched (its particles live on): a new play must not take it.
        var second = ParticlesController.PlayOwnedParticle(name)!;
        Assert.NotSame(first, second);
        Assert.NotSame(firstSystem, second.ParticleSystem);

        // Watched out but not released: not taken either.
        board.Seconds(2.5f);
        var third = ParticlesController.PlayOwnedParticle(name)!;
        Assert.Same(first, third);
        Assert.False(third.IsForceStopped);
        Assert.True(third.ParticleSystem!.IsPlaying);
        var fourth = ParticlesController.PlayOwnedParticle(name)!;
        Assert.NotSame(second, fourth);
        Assert.NotSame(third, fourth);
    }
}
