/*
 * Ties each mechanic together in three steps that meet on shared keys. Rules go into a rule set
 * under a block, gate or interactable-object type, and view factories go into the same rule set
 * under a template name. Registry entries in a level database then pair each type with its
 * template name. A module initializer fills the default rule set by itself, whereas a database
 * gets its entries only when a caller passes it to AddRegistryEntries. A mechanic is complete only
 * when its rule, template and registry entry agree on type and name.
 */
using System.Runtime.CompilerServices;
using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Every mechanic's rule, handed to the board model's rule set once, when the game assembly loads, so the
/// game and every tool that loads it (the solver, the validator) play by the same rules. A new mechanic
/// adds its folder and one line here.
/// </summary>
public static class MechanicsCatalogue
{
#pragma warning disable CA2255 // The rules must be in place before any board is built, in the game and in the tools alike.
    /// <summary>
    /// The runtime calls this before any other code in the module is first used, so no caller has
    /// to remember it. The attribute demands a static method without parameters or result, which is
    /// why this overload only forwards the default set.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Register(BoardRuleSet.Default);

    /// <summary>
    /// Works on the set it is given, so the same rules and templates can fill one other than the
    /// default.
    /// </summary>
    public static void Register(BoardRuleSet rules)
    {
        rules.Add(BlockEffectType.Ice, IceRule.Instance);
        // Ice, like chains and stars below, uses one rule instance for both its block and its gate
        // type, while the two views have separate templates.
        rules.Add(GateEffectType.Ice, IceRule.Instance);
        rules.Add(BlockEffectType.Chain, ChainRule.Instance);
        rules.Add(GateEffectType.Chains, ChainRule.Instance);
        rules.Add(BlockEffectType.Key, KeyRule.Instance);
        rules.Add(BlockEffectType.Layered, LayerRule.Instance);
        rules.Add(BlockEffectType.Bomb, BombRule.Instance);
        // RopeRule keeps its state in the BoardEffect, so one instance serves every roped block.
        // With three ropes Counter and Aux both start at 7; claiming rope 1 leaves Counter at 5,
        // and cutting it leaves Aux at 5. The block can be picked up only once Aux is 0.
        rules.Add(BlockEffectType.Ropes, RopeRule.Instance);
        rules.Add(BlockEffectType.Scissors, ScissorsRule.Instance);
        rules.Add(GateEffectType.Doors, DoorsRule.Instance);
        rules.Add(BlockEffectType.FixedDirection, FixedDirectionRule.Instance);
        rules.Add(BlockEffectType.Stars, StarsRule.Instance);
        rules.Add(GateEffectType.Stars, StarsRule.Instance);
        rules.Add(InteractableObjectType.ColorObstacle, ColorObstacleRule.Instance);
        rules.Add(BlockEffectType.Combines, CombineRule.Instance);

        // Each factory attaches its view component to the object passed in. The names come from
        // the constants the registry entries use, so renaming one keeps both sides of the code in
        // step, but not a content file that spells the name out.
        rules.AddTemplate(IceEffectBehavior.TEMPLATE, o => o.AddComponent<IceEffectBehavior>());
        rules.AddTemplate(GateIceEffectBehavior.TEMPLATE, o => o.AddComponent<GateIceEffectBehavior>());
        rules.AddTemplate(ChainEffectBehavior.TEMPLATE, o => o.AddComponent<ChainEffectBehavior>());
        rules.AddTemplate(ChainGateEffectBehavior.TEMPLATE, o => o.AddComponent<ChainGateEffectBehavior>());
        rules.AddTemplate(KeyEffectBehavior.TEMPLATE, o => o.AddComponent<KeyEffectBehavior>());
        rules.AddTemplate(LayerEffectBehavior.TEMPLATE, o => o.AddComponent<LayerEffectBehavior>());
        rules.AddTemplate(BombEffectBehavior.TEMPLATE, o => o.AddComponent<BombEffectBehavior>());
        // This view builds its ropes from the same RopeRule.Fit check the rule uses, and clears a
        // rope's bit through RopeRule.Cut.
        rules.AddTemplate(RopeEffectBehavior.TEMPLATE, o => o.AddComponent<RopeEffectBehavior>());
        rules.AddTemplate(ScissorsEffectBehavior.TEMPLATE, o => o.AddComponent<ScissorsEffectBehavior>());
        rules.AddTemplate(DoorsGateEffectBehavior.TEMPLATE, o => o.AddComponent<DoorsGateEffectBehavior>());
        rules.AddTemplate(FixedDirectionEffectBehavior.TEMPLATE, o => o.AddComponent<FixedDirectionEffectBehavior>());
        rules.AddTemplate(StarsEffectBehavior.TEMPLATE, o => o.AddComponent<StarsEffectBehavior>());
        rules.AddTemplate(StarsGateEffectBehavior.TEMPLATE, o => o.AddComponent<StarsGateEffectBehavior>());
        rules.AddTemplate(ColorInteractableObjectBehavior.TEMPLATE, o => o.AddComponent<ColorInteractableObjectBehavior>());
        rules.AddTemplate(CombinedEffectBehavior.TEMPLATE, o => o.AddComponent<CombinedEffectBehavior>());
    }

    /// <summary>The registry entries a level database needs for every mechanic above (the content file lists the same).</summary>
    public static void AddRegistryEntries(LevelDatabase database)
    {
        // Entries are appended with no check for existing ones, so call this once per database.
        database.Effects.AddRange(
        [
            new LevelBlockEffectData { Type = BlockEffectType.Ice, Template = IceEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.Chain, Template = ChainEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.Key, Template = KeyEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.Layered, Template = LayerEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.Bomb, Template = BombEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.Ropes, Template = RopeEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.Scissors, Template = ScissorsEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.FixedDirection, Template = FixedDirectionEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.Stars, Template = StarsEffectBehavior.TEMPLATE },
            new LevelBlockEffectData { Type = BlockEffectType.Combines, Template = CombinedEffectBehavior.TEMPLATE },
        ]);
        database.GateEffects.AddRange(
        [
            new LevelGateEffectData { Type = GateEffectType.Ice, Template = GateIceEffectBehavior.TEMPLATE },
            new LevelGateEffectData { Type = GateEffectType.Chains, Template = ChainGateEffectBehavior.TEMPLATE },
            new LevelGateEffectData { Type = GateEffectType.Doors, Template = DoorsGateEffectBehavior.TEMPLATE },
            new LevelGateEffectData { Type = GateEffectType.Stars, Template = StarsGateEffectBehavior.TEMPLATE },
        ]);
        database.InteractableObjects.Add(
            new LevelInteractableObjectData { Type = InteractableObjectType.ColorObstacle, Template = ColorInteractableObjectBehavior.TEMPLATE });
    }
}
