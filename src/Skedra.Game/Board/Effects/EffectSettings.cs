/*
 * Maps each block or gate effect to the adjustable values its type uses, and builds new effects
 * with those values filled in. The For overloads choose by the effect's Type among static setting
 * objects; a setting keeps no effect of its own, since its Get and Set delegates are handed one on
 * each call. A type without a case gives an empty list. For ropes the list depends on the data,
 * the count first and then one colour per rope, so it has to be fetched again after the count
 * changes.
 */
namespace Skedra.Game.Board;

/// <summary>
/// The settings each effect type reads from its level data, with a sensible value for a new one. The data
/// records carry every field for every type; this says which of them a type uses, for editors and tools.
/// </summary>
public static class EffectSettings
{
    /// <summary>
    /// Bounds both the range of the rope count and the number of prepared colour settings. Data
    /// holding more ropes than this still gets only this many colour settings.
    /// </summary>
    public const int MaxRopes = 4;

    private static readonly EffectSetting<BlockEffectData> IceTurns =
        new("melts after exits", EffectSettingKind.Count, 1, 20, 1, e => e.IceTurnsAmount, (e, v) => e.IceTurnsAmount = v);

    private static readonly EffectSetting<BlockEffectData> KeysNeeded =
        new("keys needed", EffectSettingKind.Count, 1, 9, 1, e => e.KeysAmount, (e, v) => e.KeysAmount = v);

    /// <summary>
    /// Colours are stepped as numbers from 0 to ColourCount - 1, which relies on the BlockColor
    /// values running from 0 without gaps. Stepping up from the last one wraps round to 0.
    /// </summary>
    private static readonly EffectSetting<BlockEffectData> LayerColour =
        new("layer colour", EffectSettingKind.Colour, 0, ColourCount - 1, 1, e => (int)e.LayeredBlockColor, (e, v) => e.LayeredBlockColor = (BlockColor)v);

    /// <summary>
    /// Steps by 5 and clamps at the ends: 30 goes up to 35, while 5 stepped down gives 0 and is
    /// held at 5.
    /// </summary>
    private static readonly EffectSetting<BlockEffectData> BombSeconds =
        new("seconds", EffectSettingKind.Count, 5, 300, 5, e => e.BombDuration, (e, v) => e.BombDuration = v);

    private static readonly EffectSetting<BlockEffectData> Horizontal =
        new("moves sideways", EffectSettingKind.Flag, 0, 1, 1, e => e.HorizontalDirection ? 1 : 0, (e, v) => e.HorizontalDirection = v != 0);

    private static readonly EffectSetting<BlockEffectData> Group =
        new("group", EffectSettingKind.Count, 1, 20, 1, e => e.CombineGroupID, (e, v) => e.CombineGroupID = v);

    private static readonly EffectSetting<BlockEffectData> ScissorsColour =
        new("cuts colour", EffectSettingKind.Colour, 0, ColourCount - 1, 1, e => (int)e.ScissorsColor, (e, v) => e.ScissorsColor = (BlockColor)v);

    private static readonly EffectSetting<BlockEffectData> RopeCount =
        new("ropes", EffectSettingKind.Count, 1, MaxRopes, 1, e => e.RopesColors.Count, SetRopeCount);

    /// <summary>
    /// Built once for every possible rope index. Each entry captures only its index, so all rope
    /// effects can share it.
    /// </summary>
    private static readonly EffectSetting<BlockEffectData>[] RopeColours =
        [.. Enumerable.Range(0, MaxRopes).Select(RopeColour)];

    private static readonly EffectSetting<GateEffectData> GateOpen =
        new("open at start", EffectSettingKind.Flag, 0, 1, 1, e => e.IsOpened ? 1 : 0, (e, v) => e.IsOpened = v != 0);

    private static readonly EffectSetting<GateEffectData> GateKeys =
        new("keys needed", EffectSettingKind.Count, 1, 9, 1, e => e.KeysAmount, (e, v) => e.KeysAmount = v);

    private static readonly EffectSetting<GateEffectData> GateIce =
        new("melts after exits", EffectSettingKind.Count, 1, 20, 1, e => e.IceTurnsAmount, (e, v) => e.IceTurnsAmount = v);

    /// <summary>
    /// A property, not a static field: the field initialisers above use it, and a field declared
    /// down here would still be 0 when they run.
    /// </summary>
    private static int ColourCount => Enum.GetValues<BlockColor>().Length;

    /// <summary>The settings of a block effect; for ropes, one colour per rope it has.</summary>
    public static IReadOnlyList<EffectSetting<BlockEffectData>> For(BlockEffectData effect) => effect.Type switch
    {
        BlockEffectType.Ice => [IceTurns],
        BlockEffectType.Chain => [KeysNeeded],
        BlockEffectType.Layered => [LayerColour],
        BlockEffectType.Bomb => [BombSeconds],
        BlockEffectType.FixedDirection => [Horizontal],
        BlockEffectType.Combines => [Group],
        BlockEffectType.Scissors => [ScissorsColour],
        BlockEffectType.Ropes => [RopeCount, .. RopeColours.Take(effect.RopesColors.Count)],
        _ => [],
    };

    public static IReadOnlyList<EffectSetting<GateEffectData>> For(GateEffectData effect) => effect.Type switch
    {
        GateEffectType.Doors => [GateOpen],
        GateEffectType.Chains => [GateKeys],
        GateEffectType.Ice => [GateIce],
        _ => [],
    };

    /// <summary>A new effect of the type, every setting at a value that makes a playable level.</summary>
    public static BlockEffectData NewBlockEffect(BlockEffectType type, BlockColor blockColor) => type switch
    {
        BlockEffectType.Ice => new() { Type = type, IceTurnsAmount = 2 },
        BlockEffectType.Chain => new() { Type = type, KeysAmount = 1 },
        BlockEffectType.Layered => new() { Type = type, LayeredBlockColor = OtherThan(blockColor) },
        BlockEffectType.Bomb => new() { Type = type, BombDuration = 30 },
        BlockEffectType.Combines => new() { Type = type, CombineGroupID = 1 },
        BlockEffectType.Ropes => new() { Type = type, RopesColors = [OtherThan(blockColor)] },
        // Scissors of the block's own colour: the rope they are for is usually on another block.
        BlockEffectType.Scissors => new() { Type = type, ScissorsColor = blockColor },
        _ => new() { Type = type },
    };

    public static GateEffectData NewGateEffect(GateEffectType type) => type switch
    {
        GateEffectType.Chains => new() { Type = type, KeysAmount = 1 },
        GateEffectType.Ice => new() { Type = type, IceTurnsAmount = 2 },
        _ => new() { Type = type },
    };

    /// <summary>
    /// Red becomes Blue and anything else becomes Red, so the result differs from the argument.
    /// </summary>
    private static BlockColor OtherThan(BlockColor colour) => colour == BlockColor.Red ? BlockColor.Blue : BlockColor.Red;

    /// <summary>
    /// The index counts from 0 and the label from 1. For a rope the effect does not have, reading
    /// gives 0 and writing does nothing.
    /// </summary>
    private static EffectSetting<BlockEffectData> RopeColour(int rope) =>
        new($"rope {rope + 1} colour", EffectSettingKind.Colour, 0, ColourCount - 1, 1,
            e => rope < e.RopesColors.Count ? (int)e.RopesColors[rope] : 0,
            (e, v) =>
            {
                // A setting fetched earlier may outlive its rope if the count has been lowered
                // since.
                if (rope < e.RopesColors.Count)
                {
                    // The data copy shares its rope list, so a change makes a list of its own.
                    e.RopesColors = [.. e.RopesColors];
                    e.RopesColors[rope] = (BlockColor)v;
                }
            });

    /// <summary>
    /// Keeps the first ropes and pads with the last colour: Red, Blue set to 4 becomes Red, Blue,
    /// Blue, Blue, and set to 1 becomes Red. The result is a new list, so a data copy sharing the
    /// old one keeps its ropes.
    /// </summary>
    private static void SetRopeCount(BlockEffectData effect, int count)
    {
        var ropes = effect.RopesColors.Take(count).ToList();
        while (ropes.Count < count)
        {
            // With no rope to repeat, the first one is Red; indexing from the end of an empty list
            // would throw.
            ropes.Add(ropes.Count > 0 ? ropes[^1] : BlockColor.Red);
        }

        effect.RopesColors = ropes;
    }
}
