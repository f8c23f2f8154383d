using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;

namespace Skedra.Game.Tutorials;

/// <summary>
/// The tutorial's pointing hand. Its fingertip sits on a point of the overlay and it plays one gesture over
/// and over: a swipe (press, drag, lift), a gentle point at a button ("Show") or a tap ("Click"). A soft ring
/// under the fingertip shows the press. It never takes a press itself.
/// </summary>
public sealed class TutorialPointer : Component
{
    public const float HAND_SIZE = 190f;
    /// <summary>How far a swipe carries the hand, canvas units.</summary>
    public const float SWIPE_DISTANCE = 300f;
    public const float SWIPE_CYCLE = 1.7f;
    public const float SHOW_CYCLE = 0.9f;
    public const float CLICK_CYCLE = 1.1f;

    private RectTransform? hand;
    private Image? ring;
    private CanvasGroup? group;
    private float time;

    public string? Animation { get; private set; }

    /// <summary>Where the gesture starts, in the overlay's canvas units (origin bottom-left).</summary>
    public Vector2 Point { get; private set; }

    /// <summary>Where the fingertip is now, canvas units.</summary>
    public Vector2 Fingertip { get; private set; }

    public bool IsShown => SceneObject.ActiveSelf && Animation != null;

    /// <summary>
    /// The hand comes from above with its finger pointing down: used for points in the lower part of the screen,
    /// where a hand from below would leave the screen and hide what it points at.
    /// </summary>
    public bool PointsDown { get; private set; }

    /// <summary>Points lower than this fraction of the overlay's height are pointed at from above.</summary>
    public const float POINT_DOWN_BELOW = 0.3f;

    /// <summary>Set while the player's finger is busy with what the hand shows: the hand fades and waits.</summary>
    public bool IsHeldBack { get; set; }

    public static TutorialPointer Create(SceneObject parent)
    {
        var root = UiFactory.Child(parent, "Pointer");
        UiFactory.RectOf(root).Stretch();
        var pointer = root.AddComponent<TutorialPointer>();
        pointer.group = root.AddComponent<CanvasGroup>();
        pointer.group.BlocksRaycasts = false;
        pointer.group.Interactable = false;
        pointer.ring = UiFactory.Disc(root, "Press Ring", Color.White.WithAlpha(0f), HAND_SIZE * 0.55f);
        pointer.ring.RaycastTarget = false;
        pointer.ring.RectTransform.AnchorMin = pointer.ring.RectTransform.AnchorMax = Vector2.Zero;
        pointer.hand = UiFactory.RectOf(UiFactory.HandIcon(root, "Hand", HAND_SIZE));
        pointer.hand.AnchorMin = pointer.hand.AnchorMax = Vector2.Zero;
        root.SetActive(false);
        return pointer;
    }

    /// <summary>Shows the hand at a point of the overlay and starts a gesture from its beginning.</summary>
    public void Play(Vector2 point, string animation)
    {
        if (!TutorialCanvasController.IsKnownAnimation(animation)) Log.Warning($"[Tutorial]: unknown pointer animation \"{animation}\"; the hand only points.");
        Point = point;
        Animation = animation;
        var height = UiFactory.RectOf(SceneObject).CanvasRect.Height;
        PointsDown = animation is TutorialCanvasController.POINTER_SHOW_PU or TutorialCanvasController.POINTER_CLICK && point.Y < height * POINT_DOWN_BELOW;
        time = 0f;
        SceneObject.SetActive(true);
        SceneObject.Transform.SetAsLastSibling();
        Pose(0f);
    }

    /// <summary>Moves the hand's point and keeps the gesture where it is.</summary>
    public void MoveTo(Vector2 point)
    {
        Point = point;
        Pose(time);
    }

    public void Stop()
    {
        Animation = null;
        IsHeldBack = false;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Animation == null || group == null) return;
        if (IsHeldBack)
        {
            time = 0f;
            group.Alpha = MathF.Max(0f, group.Alpha - Time.UnscaledDeltaTime / 0.15f);
            return;
        }
        time += Time.UnscaledDeltaTime;
        Pose(time);
    }

    /// <summary>The hand's place, alpha and press at time t of the gesture.</summary>
    private void Pose(float t)
    {
        if (hand == null || ring == null || group == null) return;
        var (offset, press, alpha) = Animation switch
        {
            TutorialCanvasController.POINTER_SWIPE_UP => Swipe(t, Vector2.UnitY),
            TutorialCanvasController.POINTER_SWIPE_DOWN => Swipe(t, -Vector2.UnitY),
            TutorialCanvasController.POINTER_SWIPE_LEFT => Swipe(t, -Vector2.UnitX),
            TutorialCanvasController.POINTER_SWIPE_RIGHT => Swipe(t, Vector2.UnitX),
            TutorialCanvasController.POINTER_CLICK => Click(t),
            _ => Show(t),
        };
        // A hand from above is the same hand turned half round (both axes mirrored); its nods and taps come from above too.
        var facing = PointsDown ? -1f : 1f;
        if (Animation is TutorialCanvasController.POINTER_SHOW_PU or TutorialCanvasController.POINTER_CLICK) offset.Y *= facing;
        Fingertip = Point + offset;
        group.Alpha = alpha;
        // The fingertip sits on the point; a press pulls the hand in a little and lights the ring under it.
        hand.AnchoredPosition = Fingertip - facing * new Vector2(0f, HAND_SIZE * UiFactory.HandFingertip + 12f * press);
        var size = 1f - 0.08f * press;
        hand.Transform.LocalScale = new Vector3(facing * size, facing * size, 1f);
        ring.RectTransform.AnchoredPosition = Fingertip;
        ring.Transform.LocalScale = Vector3.One * (0.55f + 0.55f * press);
        ring.Color = Color.White.WithAlpha(0.55f * press);
    }

    /// <summary>Appear, press, drag along the direction, lift and fade, rest.</summary>
    private static (Vector2, float, float) Swipe(float t, Vector2 direction)
    {
        const float appear = 0.2f, pressTime = 0.15f, drag = 0.8f, lift = 0.25f;
        var s = t % SWIPE_CYCLE;
        if (s < appear) return (Vector2.Zero, 0f, s / appear);
        if ((s -= appear) < pressTime) return (Vector2.Zero, s / pressTime, 1f);
        if ((s -= pressTime) < drag) return (direction * SWIPE_DISTANCE * EaseInOut(s / drag), 1f, 1f);
        if ((s -= drag) < lift) return (direction * SWIPE_DISTANCE, 1f - s / lift, 1f - s / lift);
        return (direction * SWIPE_DISTANCE, 0f, 0f);
    }

    /// <summary>A steady point at a button: the hand nods towards it and the ring pulses on each nod.</summary>
    private static (Vector2, float, float) Show(float t)
    {
        var phase = t % SHOW_CYCLE / SHOW_CYCLE;
        var nod = 0.5f + 0.5f * MathF.Cos(phase * MathF.Tau);
        return (new Vector2(0f, -28f * nod), MathF.Max(0f, 1f - 2f * phase) * 0.8f, 1f);
    }

    /// <summary>Hover, come down, tap, go back up, rest.</summary>
    private static (Vector2, float, float) Click(float t)
    {
        const float hover = 40f, down = 0.25f, tap = 0.15f, up = 0.25f;
        var s = t % CLICK_CYCLE;
        if (s < down) return (new Vector2(0f, -hover * (1f - EaseInOut(s / down))), 0f, 1f);
        if ((s -= down) < tap) return (Vector2.Zero, 1f, 1f);
        if ((s -= tap) < up) return (new Vector2(0f, -hover * EaseInOut(s / up)), 1f - s / up, 1f);
        return (new Vector2(0f, -hover), 0f, 1f);
    }

    private static float EaseInOut(float x) => x < 0.5f ? 2f * x * x : 1f - MathF.Pow(-2f * x + 2f, 2f) / 2f;
}
