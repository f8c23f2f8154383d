using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Scissors riding on a block, seen: a pair lying on top with handles in their colour. When the block
/// leaves they fly to the rope the rule claimed for them; with none to claim they go with their block.
/// </summary>
public sealed class ScissorsEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Scissors Effect";

    public const float OFFSET_Y = 0.1f;

    /// <summary>How the pair lies on its block, turned so both blades show from the player's seat.</summary>
    public const float REST_YAW = 35f;

    public ScissorsMovementBehavior? ScissorsMovementBehavior { get; private set; }

    public BlockColor ScissorsColor { get; private set; }

    public bool IsCollected { get; private set; }

    public override int EffectSortingOrder => 2;

    public override void OnCreated(LevelBlockBehavior block)
    {
        var centre = block.Figure.GetHorizontalCenterBounds().Center;
        Transform.LocalPosition = new Vector3(centre.X, OFFSET_Y * OrderID, centre.Z);
        ScissorsColor = EffectData?.ScissorsColor ?? default;
        var colorData = LevelController.GetBlockColorData(ScissorsColor);
        var handles = colorData != null ? BoardLook.BlockMaterial(colorData) : MechanicLook.Metal;

        var pair = new SceneObject("Scissors", Transform);
        pair.Transform.LocalPosition = new Vector3(0f, BoardLook.BLOCK_TOP + 0.08f, 0f);
        pair.Transform.LocalEulerAngles = new Vector3(0f, REST_YAW, 0f);
        pair.Transform.LocalScale = new Vector3(RopeLook.SCISSORS_SCALE);
        ScissorsMovementBehavior = pair.AddComponent<ScissorsMovementBehavior>();
        ScissorsMovementBehavior.LeftBlade = Blade(pair.Transform, "Left Blade", handles, 1f);
        ScissorsMovementBehavior.RightBlade = Blade(pair.Transform, "Right Blade", handles, -1f);
        MechanicLook.Piece(pair.Transform, "Pivot", RopeLook.Pivot, RopeLook.Steel, new Vector3(0f, 0.01f, 0f)).CastShadows = false;
        // Not on the pair, which lies turned; gone once the scissors set off.
        var symbol = new SceneObject("Scissors Symbol", Transform);
        symbol.Transform.LocalPosition = new Vector3(0f, BoardLook.BLOCK_TOP + 0.18f, 0f);
        ColourSymbolBadge.On(symbol.Transform, Vector3.Zero, BoardLook.SYMBOL_WIDTH * 0.75f, () => IsCollected || LinkedBlock is { IsCollected: true } ? null : ScissorsColor);
    }

    /// <summary>One blade about the pivot: the right one a hair lower so the two never fight for a pixel.</summary>
    private static Transform Blade(Transform pair, string name, Material handles, float side)
    {
        var blade = new SceneObject(name, pair);
        blade.Transform.LocalPosition = new Vector3(0f, side > 0 ? 0.02f : -0.02f, 0f);
        blade.Transform.LocalEulerAngles = new Vector3(0f, side * ScissorsMovementBehavior.REST_ROTATION, 0f);
        // Thin pieces high over the board: a contact shadow would only smudge the floor under their flight.
        MechanicLook.Piece(blade.Transform, "Steel", side > 0 ? RopeLook.LeftSteel : RopeLook.RightSteel, RopeLook.Steel, Vector3.Zero).CastShadows = false;
        MechanicLook.Piece(blade.Transform, "Handle", side > 0 ? RopeLook.LeftHandle : RopeLook.RightHandle, handles, Vector3.Zero).CastShadows = false;
        return blade.Transform;
    }

    public override void OnBlockCollected()
    {
        if (IsCollected)
        {
            return;
        }

        IsCollected = true;
        base.OnBlockCollected();
        var target = Board != null && State != null ? ScissorsRule.TargetOf(Board, State) : null;
        if (target is not { } found || ScissorsMovementBehavior == null
            || LevelController.LevelRepresentation?.ViewOf(found.Ropes) is not RopeEffectBehavior roped
            || roped.RopeAt(found.Rope) is not { } rope)
        {
            return;
        }

        ScissorsMovementBehavior.StartMovement(rope);
        ScissorsMovementBehavior = null;
    }
}
