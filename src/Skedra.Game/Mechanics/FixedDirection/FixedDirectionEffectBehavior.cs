using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A block that slides one way only, seen: a two-headed arrow cut into its top along the axis it may move
/// on, as long as the block. Which cells it may enter is the rule's.
/// </summary>
public sealed class FixedDirectionEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Fixed Direction Effect";

    /// <summary>How much higher each later effect's arrow sits, so two never fight for the same surface.</summary>
    public float offsetY = 0.1f;

    public Transform? ArrowTransform { get; private set; }

    public override int EffectSortingOrder => 1;

    public override void OnCreated(LevelBlockBehavior block)
    {
        bool horizontal = EffectData?.HorizontalDirection ?? false;
        var bounds = horizontal ? block.Figure.GetHorizontalCenterBounds() : block.Figure.GetVerticalCenterBounds();
        float length = Math.Max(0.4f, (horizontal ? bounds.Size.X : bounds.Size.Z) - 0.25f);
        var tint = Color.Lerp(block.ColorData?.Color ?? Color.White, Color.Black, 0.42f);
        var renderer = MechanicLook.Piece(Transform, "Arrow", MechanicLook.TwoWayArrow, BoardLook.ColorMaterial(tint, "carved arrow"),
            new Vector3(bounds.Center.X, BoardLook.BLOCK_TOP + 0.005f + offsetY * OrderID, bounds.Center.Z));
        ArrowTransform = renderer.Transform;
        ArrowTransform.LocalRotation = Mathx.Euler(0f, horizontal ? 90f : 0f, 0f);
        ArrowTransform.LocalScale = new Vector3(1f, 1f, length);
    }
}
