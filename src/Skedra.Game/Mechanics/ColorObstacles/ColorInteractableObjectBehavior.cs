using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A colour obstacle, seen: a translucent pane in its colour standing on its cell, clearer while a block of
/// that colour is held (which may then cross it). Who may cross is the rule's.
/// </summary>
public sealed class ColorInteractableObjectBehavior : InteractableObjectBehavior
{
    public const string TEMPLATE = "Color Obstacle";

    /// <summary>The shader colour the alpha is written to.</summary>
    public const string COLOR_PROPERTY = "_BaseColor";

    public float defaultAlpha = 0.8f;

    public float activeAlpha = 0.6f;

    private Material? material;

    public MeshRenderer? MeshRenderer { get; private set; }

    /// <summary>The colour read when built; alpha changes keep its red, green and blue.</summary>
    public Color DefaultColor { get; private set; }

    public float Alpha => material?.Color.A ?? 1f;

    public override void OnCreated()
    {
        var obstacleColor = Data?.ObstacleColor ?? default;
        var colorData = LevelController.GetBlockColorData(obstacleColor);
        MeshRenderer = MechanicLook.Piece(Transform, "Pane", MechanicLook.Pane, BoardLook.ObstacleMaterial, Vector3.Zero);
        if (colorData == null)
        {
            // Drawn as a plain obstacle; the rule still lets that colour through.
            Log.Error($"Color {obstacleColor} not found in color data array.");
            return;
        }

        // Lighter and glossier than a block of the colour, so it reads as glass and not as one more block.
        material = BoardLook.BlockMaterial(colorData).Clone($"obstacle {obstacleColor}");
        material.Color = Color.Lerp(colorData.Color, Color.White, 0.35f);
        material.Smoothness = 0.95f;
        material.Blend = BlendMode.Transparent;
        MeshRenderer.Material = material;
        DefaultColor = material.Color;
        SetAlpha(defaultAlpha);
        ColourSymbolBadge.On(Transform, new Vector3(0f, BoardLook.OBSTACLE_HEIGHT + 0.005f, 0f), BoardLook.SYMBOL_WIDTH, () => obstacleColor);
    }

    public override bool IsMovable(LevelBlockBehavior block)
    {
        var model = LevelController.LevelRepresentation?.Model;
        if (model == null || block.Model == null)
        {
            return false;
        }

        // A plain loop: asked at every pick, a search with a closure would allocate each time.
        var obstacles = model.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i].Cell == Position)
            {
                return model.IsMovable(obstacles[i], block.Model);
            }
        }

        return false;
    }

    public override void OnBlockPicked(LevelBlockBehavior block)
    {
        if (Data != null && block.GetActiveBlockColor() == Data.ObstacleColor)
        {
            SetAlpha(activeAlpha);
            BoardFeedback.Sound(GameSounds.OBSTACLE_OPEN);
        }
    }

    public override void OnBlockReleased(LevelBlockBehavior block) => SetAlpha(defaultAlpha);

    private void SetAlpha(float alpha)
    {
        if (material != null)
        {
            material.Color = DefaultColor.WithAlpha(alpha);
        }
    }
}
