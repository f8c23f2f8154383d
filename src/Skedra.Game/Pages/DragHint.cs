using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame;

namespace Skedra.Game.Pages;

/// <summary>
/// The first level's "drag" hint: a hand presses on the block and drags it to its gate, over and over, until
/// the player's first touch starts the level; then it fades and goes. It lives on the game page, over the board.
/// </summary>
public sealed class DragHint : Component
{
    public const float HAND_SIZE = 190f;
    /// <summary>One stroke: appear, press, drag to the gate, lift and fade, rest.</summary>
    public const float CYCLE_SECONDS = 2.2f;
    private const float APPEAR = 0.25f, PRESS = 0.2f, DRAG = 1.05f, LIFT = 0.3f;

    private RectTransform? hand;
    private Image? ripple;
    private CanvasGroup? group;
    private Vector3 from, to;
    private float time;
    private bool leaving;

    public bool IsShowing => !leaving && group is { Alpha: > 0f };

    /// <summary>Where the stroke starts and ends on the board (world), for the view and its tests.</summary>
    public (Vector3 From, Vector3 To) Stroke => (from, to);

    /// <summary>Adds the hint over the page when the level is the first one and its block and gate can be found.</summary>
    public static DragHint? ShowFor(SceneObject page, int displayLevelIndex)
    {
        if (displayLevelIndex != 0 || GameController.IsGameActivated) return null;
        if (FindStroke() is not { } stroke) return null;
        var root = UiFactory.Child(page, "Drag Hint");
        UiFactory.RectOf(root).Stretch();
        var hint = root.AddComponent<DragHint>();
        hint.group = root.AddComponent<CanvasGroup>();
        hint.group.BlocksRaycasts = false;
        hint.group.Interactable = false;
        hint.group.Alpha = 0f;
        hint.ripple = UiFactory.Disc(root, "Press", Color.White.WithAlpha(0.55f), HAND_SIZE * 0.5f);
        hint.ripple.RectTransform.AnchorMin = hint.ripple.RectTransform.AnchorMax = Vector2.Zero;
        var icon = UiFactory.HandIcon(root, "Hand", HAND_SIZE);
        hint.hand = UiFactory.RectOf(icon);
        hint.hand.AnchorMin = hint.hand.AnchorMax = Vector2.Zero;
        (hint.from, hint.to) = stroke;
        hint.Place(0f);
        return hint;
    }

    /// <summary>From the middle of the first block straight to the gate of its colour, along the gate's side.</summary>
    private static (Vector3, Vector3)? FindStroke()
    {
        var level = LevelController.LevelRepresentation;
        if (level == null || level.ActiveBlocks.Count == 0) return null;
        var block = level.ActiveBlocks[0];
        var cells = block.Figure.FilledCells().ToList();
        if (cells.Count == 0) return null;
        var local = new Vector3((float)cells.Average(c => c.X), BoardLook.BLOCK_TOP, (float)cells.Average(c => c.Y));
        var start = block.Transform.TransformPoint(local);
        var gate = SceneObject.FindObjectsOfType<GateBehavior>().FirstOrDefault(g => g.Color == block.OwnColor);
        if (gate == null) return null;
        var g = gate.Transform.Position;
        var end = gate.Direction is GateDirection.Type.Left or GateDirection.Type.Right
            ? new Vector3(g.X, start.Y, start.Z)
            : new Vector3(start.X, start.Y, g.Z);
        return (start, end);
    }

    protected override void Update()
    {
        if (GameController.IsGameActivated && !leaving)
        {
            leaving = true;
            time = 0f;
        }
        if (leaving)
        {
            time += Time.UnscaledDeltaTime;
            if (group != null) group.Alpha = MathF.Max(0f, group.Alpha - Time.UnscaledDeltaTime / 0.2f);
            if (group == null || group.Alpha <= 0f) SceneObject.Destroy(SceneObject);
            return;
        }
        time = (time + Time.UnscaledDeltaTime) % CYCLE_SECONDS;
        Place(time);
    }

    /// <summary>Puts the hand where the stroke is at time t of its cycle.</summary>
    private void Place(float t)
    {
        if (hand == null || ripple == null || group == null || Camera.Main is not { } camera) return;
        float along = 0f, press = 0f, alpha;
        if (t < APPEAR) alpha = t / APPEAR;
        else
        {
            alpha = 1f;
            var s = t - APPEAR;
            if (s < PRESS) press = s / PRESS;
            else if ((s -= PRESS) < DRAG) { press = 1f; along = Ease(s / DRAG); }
            else if ((s -= DRAG) < LIFT) { press = 1f - s / LIFT; along = 1f; alpha = 1f - s / LIFT; }
            else { along = 1f; alpha = 0f; }
        }
        group.Alpha = alpha;
        var world = Vector3.Lerp(from, to, along);
        var screen = camera.WorldToScreenPoint(world);
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var point = new Vector2(screen.X, screen.Y) / (canvas?.ScaleFactor ?? 1f);
        // The fingertip sits on the point; pressing pulls the hand down a little and shows a soft ring under it.
        hand.AnchoredPosition = point - new Vector2(0f, HAND_SIZE * UiFactory.HandFingertip) - new Vector2(0f, 14f * press);
        hand.Transform.LocalScale = Vector3.One * (1f - 0.08f * press);
        ripple.RectTransform.AnchoredPosition = point;
        ripple.Transform.LocalScale = Vector3.One * (0.6f + 0.5f * press);
        ripple.Color = Color.White.WithAlpha(0.5f * press);
    }

    private static float Ease(float x) => x < 0.5f ? 2f * x * x : 1f - MathF.Pow(-2f * x + 2f, 2f) / 2f;
}
