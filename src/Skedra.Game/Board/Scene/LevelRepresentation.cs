using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>The built board of one level: the cells, the environment, the blocks and the interactable objects.</summary>
public sealed class LevelRepresentation
{
    public const string LEVEL_OBJECT_NAME = "[LEVEL]";

    private readonly List<LevelBlockBehavior> activeBlocks = [];
    private readonly List<InteractableObjectBehavior> interactableObjects = [];

    public LevelRepresentation(LevelData level, EnvironmentData environmentData, BoardRuleSet? rules = null)
    {
        LevelData = level;
        EnvironmentData = environmentData;
        LevelTransform = new SceneObject(LEVEL_OBJECT_NAME).Transform;
        LevelMatrix = new LevelElementData?[Math.Max(0, level.Size.X), Math.Max(0, level.Size.Y)];
        foreach (var element in level.LevelElements)
        {
            var p = element.Position;
            if (p.X >= 0 && p.Y >= 0 && p.X < level.Size.X && p.Y < level.Size.Y)
            {
                LevelMatrix[p.X, p.Y] = element;
            }
        }

        // A block the catalogue has no shape or colour for is left out of the model, as it is not spawned.
        Model = BoardModel.Build(level, element =>
            LevelController.GetBlockColorData(element.BlockColor) == null ? null : LevelController.GetBlockData(element.BlockType)?.Figure, rules);
        EnvironmentSpawner = new EnvironmentSpawner(level, environmentData, LevelTransform, Model);
        Model.Disabling += OnModelDisabling;
        Model.Clock = static () => Skedra.Engine.Time.GameTime;
    }

    /// <summary>The board model of this attempt: the blocks' cells and the mechanics' state.</summary>
    public BoardModel Model { get; }

    public LevelData LevelData { get; }

    /// <summary>Parent of everything built, named "[LEVEL]".</summary>
    public Transform LevelTransform { get; }

    public EnvironmentData EnvironmentData { get; }

    public EnvironmentSpawner EnvironmentSpawner { get; }

    public LevelElementData?[,] LevelMatrix { get; }

    /// <summary>Blocks on the board in spawn order; a block leaves this list when it starts leaving the board.</summary>
    public IReadOnlyList<LevelBlockBehavior> ActiveBlocks => activeBlocks;

    public IReadOnlyList<InteractableObjectBehavior> InteractableObjects => interactableObjects;

    public CellPosition Size => LevelData.Size;

    public bool AllBlocksCleared => activeBlocks.Count == 0;

    public Box3 LevelBounds => EnvironmentSpawner.GetBounds();

    /// <summary>Floor, walls, corners and gates, and the ground the touch ray meets.</summary>
    public void SpawnEnvironment()
    {
        var ground = EngineHost.Current.Templates.Instantiate(BoardTemplates.GROUND, Vector3.Zero, Quaternion.Identity, LevelTransform);
        ground.Layer = Layers.NameToLayer("Ground");
        EnvironmentSpawner.SpawnBorders();
    }

    public void SpawnInteractiveObjects()
    {
        foreach (var element in LevelData.LevelElements)
        {
            if (element.Type != ElementType.InteractableObject || element.InteractableObjectData.Type == InteractableObjectType.None)
            {
                continue;
            }

            var entry = LevelController.GetInteractableObject(element.InteractableObjectData.Type);
            if (entry == null)
            {
                continue;
            }

            var obj = EngineHost.Current.Templates.Instantiate(entry.Template, element.Position.ToWorld(), Quaternion.Identity, LevelTransform);
            var behavior = obj.GetComponent<InteractableObjectBehavior>();
            if (behavior == null)
            {
                Log.Error($"Interactable template '{entry.Template}' for {entry.Type} has no interactable behaviour.");
                SceneObject.Destroy(obj);
                continue;
            }

            behavior.Init(element.InteractableObjectData, element.Position);
            interactableObjects.Add(behavior);
        }
    }

    public void SpawnBlocks()
    {
        activeBlocks.Clear();
        foreach (var model in Model.Blocks)
        {
            SpawnBlock(model);
        }

        CombineBlocks();
    }

    /// <summary>The view of a model block: its shape and colour, anchored at its cell, with its effects.</summary>
    public LevelBlockBehavior? SpawnBlock(BoardBlock model)
    {
        var blockData = LevelController.GetBlockData(model.Type);
        var colorData = LevelController.GetBlockColorData(model.OwnColor);
        if (blockData?.Figure == null || colorData == null)
        {
            return null;
        }

        string template = string.IsNullOrEmpty(blockData.Template) ? BoardTemplates.BLOCK : blockData.Template;
        var obj = EngineHost.Current.Templates.Instantiate(template, model.Cell.ToWorld(), Quaternion.Identity, LevelTransform);
        var block = obj.GetComponent<LevelBlockBehavior>() ?? obj.AddComponent<LevelBlockBehavior>();
        block.Init(blockData, model);
        block.SetColor(colorData);
        foreach (var state in model.Effects)
        {
            var entry = LevelController.GetEffectData(state.BlockData!.Type);
            if (entry == null || BlockEffectBehavior.ApplyEffect(entry.Template, block, state.BlockData) == null)
            {
                // Built without the effect: the model must not keep a rule the board does not show.
                Model.Disable(state);
            }
        }

        activeBlocks.Add(block);
        return block;
    }

    /// <summary>Blocks with an active combine effect, grouped by id in order of first appearance, go to the combining mechanic.</summary>
    public void CombineBlocks()
    {
        var groups = new List<(int Id, List<LevelBlockBehavior> Blocks)>();
        foreach (var block in activeBlocks)
        {
            var effect = block.GetEffect(BlockEffectType.Combines);
            if (effect?.EffectData == null)
            {
                continue;
            }

            int id = effect.EffectData.CombineGroupID;
            var group = groups.Find(g => g.Id == id);
            if (group.Blocks == null)
            {
                group = (id, []);
                groups.Add(group);
            }

            group.Blocks.Add(block);
        }

        foreach (var group in groups)
        {
            MechanicsLevelHooks.CombineGroup?.Invoke(group.Blocks);
        }
    }

    public void OnBlockDestructed(LevelBlockBehavior block) => activeBlocks.Remove(block);

    /// <summary>A rule turned an effect off: its view is disabled the same way (hidden, its hooks told).</summary>
    private void OnModelDisabling(BoardEffect state)
    {
        switch (ViewOf(state))
        {
            case BlockEffectBehavior block:
                block.DisableEffect();
                break;
            case GateEffectBehavior gate:
                gate.DisableEffect();
                break;
        }
    }

    /// <summary>The effect behaviour that shows a model effect: a block's or a gate's; null when none does.</summary>
    public Component? ViewOf(BoardEffect state)
    {
        // Plain loops: asked as effects end during an exit, searches with closures would allocate each time.
        if (state.Block != null)
        {
            foreach (var block in activeBlocks)
            {
                if (block.Model == state.Block)
                {
                    return FirstWithState(block.Effects, state);
                }
            }
        }
        else if (state.Gate != null)
        {
            var gates = EnvironmentSpawner.Gates;
            for (int i = 0; i < gates.Count; i++)
            {
                if (gates[i].Model == state.Gate)
                {
                    return FirstWithState(gates[i].Effects, state);
                }
            }
        }

        return null;
    }

    private static BlockEffectBehavior? FirstWithState(IReadOnlyList<BlockEffectBehavior> effects, BoardEffect state)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i].State == state)
            {
                return effects[i];
            }
        }

        return null;
    }

    private static GateEffectBehavior? FirstWithState(IReadOnlyList<GateEffectBehavior> effects, BoardEffect state)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i].State == state)
            {
                return effects[i];
            }
        }

        return null;
    }
}
