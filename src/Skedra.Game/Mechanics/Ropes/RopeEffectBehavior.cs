using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A roped block, seen: a rope in each colour over the shape's slots and a badge with the ropes left. Each
/// cut is heard; after the last one the badge goes and the snapped ropes shrink into the block. That the
/// block is held until then is the rule's.
/// </summary>
public sealed class RopeEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Ropes Effect";

    public const float RELEASE_DURATION = 0.6f;

    private readonly List<RopeBehavior> ropes = [];
    private TweenCase? delayTweenCase;

    /// <summary>The rope models by slot type; designer content, built in code.</summary>
    public IReadOnlyList<RopeVisualData> VisualDatas { get; set; } = RopeLook.Visuals;

    /// <summary>The uncut ropes, in slot order.</summary>
    public IReadOnlyList<RopeBehavior> Ropes => ropes;

    public override void OnCreated(LevelBlockBehavior block)
    {
        var colors = EffectData?.RopesColors ?? [];
        var type = block.Model?.Element.BlockType.ToString() ?? block.Name;
        switch (RopeRule.Fit(block.Figure, colors.Count))
        {
            case RopeFit.NoSlots:
                Log.Error($"Rope visuals data not found for element type: {type} in {SceneObject.Name}.");
                DisableEffect();
                return;
            case RopeFit.TooMany:
                Log.Error($"Ropes amount is more than available positions for element type: {type} in {SceneObject.Name}.");
                DisableEffect();
                return;
            case RopeFit.NoRopes:
                Log.Warning($"A roped block without ropes is built plain: {type} in {SceneObject.Name}.");
                DisableEffect();
                return;
        }

        if (VisualDatas.Count == 0)
        {
            // No rope model at all: there is no first record to fall back to, so the block stays plain.
            Log.Error($"Rope visuals data is empty for element type: {type} in {SceneObject.Name}; the block is built without ropes.");
            DisableEffect();
            return;
        }

        var slots = RopeSlots.For(block.Figure);
        var centre = block.Figure.GetHorizontalCenterBounds().Center;
        Transform.LocalPosition = new Vector3(centre.X, 0f, centre.Z);
        for (int i = 0; i < colors.Count; i++)
        {
            var colorData = LevelController.GetBlockColorData(colors[i]) ?? new BlockColorData { Type = colors[i] };
            var rope = new SceneObject($"Rope {i}", Transform).AddComponent<RopeBehavior>();
            rope.Init(this, i, slots[i], colorData, VisualDatas, BoardLook.SymbolCentre(block.Figure) - Transform.LocalPosition);
            ropes.Add(rope);
        }

        var label = AddComponent<CounterLabel>();
        label.LocalAnchor = new Vector3(0f, BoardLook.BLOCK_TOP + 0.45f, 0f);
        label.Read = () => IsActive && State != null && RopeRule.Uncut(State) > 0
            ? RopeRule.Uncut(State).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>The uncut rope at an index of the block's rope list, if it is still there.</summary>
    public RopeBehavior? RopeAt(int index) => ropes.FirstOrDefault(r => r.Index == index);

    /// <summary>A rope has been cut: counted, heard, and after the last the ropes shrink away and the block is free.</summary>
    public void OnRopeCut(RopeBehavior rope)
    {
        if (!ropes.Remove(rope) || State == null)
        {
            return;
        }

        bool last = RopeRule.Cut(State, rope.Index);
        BoardFeedback.Sound(GameSounds.ACTION_DONE);
        if (last)
        {
            delayTweenCase = Transform.DOScaleY(0f, RELEASE_DURATION).OnComplete(DisableEffect);
        }
    }

    protected override void OnDestroy() => delayTweenCase.KillActive();
}
