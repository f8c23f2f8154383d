using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Doors on a gate, seen: two leaves that slide shut over the gate and back open, flipped by every block
/// that leaves the board; the gate's arrows stand lifted over the doors while they work. Open or shut is
/// the rule's.
/// </summary>
public sealed class DoorsGateEffectBehavior : GateEffectBehavior
{
    public const string TEMPLATE = "Doors Gate Effect";

    public const float ARROW_Y_OFFSET = 0.1f;

    private Transform? arrowTransform;
    private Vector3 arrowPosition;

    /// <summary>Door visuals by gate size; designer content, built in code.</summary>
    public IReadOnlyList<DoorsVisualsData> DoorsVisualsDatas { get; set; } =
    [
        new(1, o => WithBands(o, 1)),
        new(2, o => WithBands(o, 2)),
        new(3, o => WithBands(o, 3)),
    ];

    public DoorsGateVisualsBehavior? VisualsBehavior { get; private set; }

    public bool IsOpened => State != null ? DoorsRule.IsOpen(State) : Data?.IsOpened == true;

    public override void OnCreated(GateBehavior gate)
    {
        Transform.LocalRotation = Quaternion.Identity;
        arrowTransform = gate.ArrowTransform;
        if (arrowTransform != null)
        {
            arrowPosition = arrowTransform.LocalPosition;
            arrowTransform.LocalPosition = arrowPosition + new Vector3(0f, ARROW_Y_OFFSET, 0f);
        }

        int size = gate.Model?.Width ?? gate.Data?.UnifiedElements.Count ?? 1;
        var record = ChooseVisuals(DoorsVisualsDatas, size);
        if (record == null)
        {
            Log.Error($"Doors visuals data not found for gate size {size} in {SceneObject.Name}.");
            DisableEffect();
            return;
        }

        var visuals = new SceneObject("Doors", Transform);
        VisualsBehavior = record.Template(visuals);
        VisualsBehavior.Init(this, size);
    }

    /// <summary>The record whose gate size is nearest the gate's, the earlier one on a tie; null for none.</summary>
    public static DoorsVisualsData? ChooseVisuals(IReadOnlyList<DoorsVisualsData> records, int gateSize)
    {
        DoorsVisualsData? best = null;
        foreach (var record in records)
        {
            if (best == null || Math.Abs(record.GateSize - gateSize) < Math.Abs(best.GateSize - gateSize))
            {
                best = record;
            }
        }

        return best;
    }

    public override void OnBlockCollectedGlobal(LevelBlockBehavior block)
    {
        bool wasOpen = IsOpened;
        base.OnBlockCollectedGlobal(block);
        if (IsOpened == wasOpen || VisualsBehavior == null)
        {
            return;
        }

        if (wasOpen)
        {
            VisualsBehavior.Close();
            BoardFeedback.Sound(GameSounds.DOORS_CLOSE);
        }
        else
        {
            VisualsBehavior.Open();
            BoardFeedback.Sound(GameSounds.DOORS_OPEN);
        }
    }

    public override void OnDisabled(GateBehavior gate)
    {
        if (arrowTransform != null)
        {
            arrowTransform.LocalPosition = arrowPosition;
        }
    }

    protected override void OnDestroy() => VisualsBehavior?.Unload();

    private static DoorsGateVisualsBehavior WithBands(SceneObject obj, int bands)
    {
        var visuals = obj.AddComponent<DoorsGateDefaultVisualsBehavior>();
        visuals.Bands = bands;
        return visuals;
    }
}
