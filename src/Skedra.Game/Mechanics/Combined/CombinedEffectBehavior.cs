using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A combined block, seen and carried: every member of a group shares one list, so picking any member drags
/// the group; a clasp is drawn over each seam where two members touch, kept by the earlier member. Who is
/// still in the group, and which clasps remain, is the rule's; the view follows it.
/// </summary>
public sealed class CombinedEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Combined Effect";

    public const string NOT_ENOUGH_BLOCKS = "Not enough blocks to combine.";

    /// <summary>The group, one list object shared by every member; null until the group is combined.</summary>
    private List<LevelBlockBehavior>? blocksList;

    private readonly List<ConnectedBlocks> connectedBlocks = [];

    public IReadOnlyList<ConnectedBlocks> ConnectedBlocks => connectedBlocks;

    public IReadOnlyList<LevelBlockBehavior>? BlocksList => blocksList;

    public override int EffectSortingOrder => 7;

    public override bool MoveMultiplyObjects => true;

    public override void OnCreated(LevelBlockBehavior block) => MechanicsLevelHooks.CombineGroup ??= CombineBlocks;

    /// <summary>Combines one group (blocks in board order): shares the list and draws the clasps.</summary>
    public static void CombineBlocks(IReadOnlyList<LevelBlockBehavior> blocks)
    {
        if (blocks.Count < 2)
        {
            Log.Warning(NOT_ENOUGH_BLOCKS);
            return;
        }

        var connectors = new List<ConnectedBlocks>[blocks.Count];
        for (int a = 0; a < blocks.Count; a++)
        {
            connectors[a] = [];
            for (int b = a + 1; b < blocks.Count; b++)
            {
                foreach (var cellA in blocks[a].GetOccupiedCells())
                {
                    foreach (var step in CombineRule.DIRECTIONS)
                    {
                        foreach (var cellB in blocks[b].GetOccupiedCells())
                        {
                            if (cellA + step == cellB)
                            {
                                connectors[a].Add(new ConnectedBlocks(blocks[a], blocks[b], cellA, cellB));
                            }
                        }
                    }
                }
            }
        }

        var shared = new List<LevelBlockBehavior>(blocks);
        for (int a = 0; a < blocks.Count; a++)
        {
            if (blocks[a].GetEffect(BlockEffectType.Combines) is CombinedEffectBehavior { IsActive: true } effect)
            {
                effect.blocksList = shared;
                effect.AddConnectors(connectors[a]);
            }
        }
    }

    public override List<LevelBlockBehavior> GetLinkedBlocks()
    {
        if (blocksList == null || Board == null || State == null)
        {
            return [];
        }

        var members = CombineRule.Members(Board, State);
        // The rule has let go of some members: the shared list follows, for every member at once.
        blocksList.RemoveAll(b => b.Model == null || !members.Contains(b.Model));
        return [.. blocksList];
    }

    public override void OnDisabled(LevelBlockBehavior block)
    {
        foreach (var connector in connectedBlocks)
        {
            DropVisuals(connector);
        }

        connectedBlocks.Clear();
        if (!block.IsCollected)
        {
            BoardFeedback.Sound(GameSounds.GROUP_SPLIT);
        }
    }

    public override void OnBlockSplit()
    {
        foreach (var member in blocksList?.ToArray() ?? [])
        {
            member.GetEffect(BlockEffectType.Combines)?.DisableEffect();
        }
    }

    /// <summary>Clasps towards members the rule has let go of are taken away, with a puff.</summary>
    protected override void Update()
    {
        if (State == null || !IsActive)
        {
            return;
        }

        for (int i = connectedBlocks.Count - 1; i >= 0; i--)
        {
            var other = connectedBlocks[i].BlockB.GetEffect(BlockEffectType.Combines)?.State;
            if (other == null || Board == null || (State.Counter & CombineRule.Bit(Board, other)) == 0)
            {
                Puff(connectedBlocks[i]);
                DropVisuals(connectedBlocks[i]);
                connectedBlocks.RemoveAt(i);
            }
        }
    }

    private void AddConnectors(List<ConnectedBlocks> connectors)
    {
        foreach (var connector in connectors)
        {
            var obj = new SceneObject("Connector", Transform);
            obj.Transform.Position = (connector.PositionA + connector.PositionB) / 2f + new Vector3(0f, BoardLook.BLOCK_TOP - 0.05f, 0f);
            obj.Transform.LocalRotation = Mathx.Euler(0f, connector.Rotation, 0f);
            var visuals = obj.AddComponent<CombinedEffectVisuals>();
            visuals.Init(connector);
            connector.Visuals = visuals;
            connectedBlocks.Add(connector);
        }
    }

    private static void DropVisuals(ConnectedBlocks connector)
    {
        if (connector.Visuals != null)
        {
            SceneObject.Destroy(connector.Visuals.SceneObject);
            connector.Visuals = null;
        }
    }

    private static void Puff(ConnectedBlocks connector)
    {
        if (connector.Visuals != null && ParticlesController.HasParticle(ParticleEffects.COIN_SPARKLE))
        {
            ParticlesController.PlayParticle(ParticleEffects.COIN_SPARKLE)?.SetPosition(connector.Visuals.Transform.Position);
        }
    }
}
