using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// The mechanics' rules by effect type. The board core knows none of them; the mechanics catalogue fills
/// this once when the game assembly loads, so the game and the tools that load it see the same rules.
/// </summary>
public sealed class BoardRuleSet
{
    private readonly Dictionary<BlockEffectType, IBoardEffectRule> blockRules = [];
    private readonly Dictionary<GateEffectType, IBoardEffectRule> gateRules = [];
    private readonly Dictionary<InteractableObjectType, IBoardObstacleRule> obstacleRules = [];

    /// <summary>Every mechanic of the game.</summary>
    public static BoardRuleSet Default { get; } = new();

    /// <summary>No mechanics: every effect acts as a plain block or gate.</summary>
    public static BoardRuleSet Plain { get; } = new();

    private readonly List<(string Name, Action<SceneObject> Build)> templates = [];

    /// <summary>The mechanics' object templates, registered with every board scene.</summary>
    public IReadOnlyList<(string Name, Action<SceneObject> Build)> Templates => templates;

    public void AddTemplate(string name, Action<SceneObject> build) => templates.Add((name, build));

    public void Add(BlockEffectType type, IBoardEffectRule rule) => blockRules[type] = rule;

    public void Add(GateEffectType type, IBoardEffectRule rule) => gateRules[type] = rule;

    public void Add(InteractableObjectType type, IBoardObstacleRule rule) => obstacleRules[type] = rule;

    public IBoardEffectRule? For(BlockEffectType type) => blockRules.GetValueOrDefault(type);

    public IBoardEffectRule? For(GateEffectType type) => gateRules.GetValueOrDefault(type);

    public IBoardObstacleRule? For(InteractableObjectType type) => obstacleRules.GetValueOrDefault(type);
}
