using Skedra.Game.Board;

namespace Skedra.Game.Editor;

/// <summary>
/// The mechanics the editor offers: every effect type that has a rule in the rule set, so a mechanic the
/// catalogue registers shows up in the editor with its settings and nothing more needs to be written here.
/// </summary>
public static class EditorMechanics
{
    public static IReadOnlyList<BlockEffectType> BlockEffects(BoardRuleSet rules) =>
        [.. Enum.GetValues<BlockEffectType>().Where(t => t != BlockEffectType.None && rules.For(t) is not null)];

    public static IReadOnlyList<GateEffectType> GateEffects(BoardRuleSet rules) =>
        [.. Enum.GetValues<GateEffectType>().Where(t => t != GateEffectType.None && rules.For(t) is not null)];

    public static bool ColourObstacles(BoardRuleSet rules) => rules.For(InteractableObjectType.ColorObstacle) is not null;
}
