using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Tutorials;

/// <summary>
/// The tutorial overlay: a canvas of its own above the game page (and below the result pages and popups)
/// with a dark layer, the elements lifted above it and the pointing hand. A lifted element can leave a
/// "[TUTORIAL DUMMY]" placeholder in its place, so its row or strip keeps its shape and the element stays
/// exactly over its slot; resetting puts every element back as it was. The overlay is drawn only while
/// something is on it.
/// </summary>
public sealed class TutorialCanvasController : Component
{
    private static TutorialState State => GameContext.Current.Service<TutorialState>();

    public const int SORTING_ORDER = 40;
    public const string DUMMY_NAME = "[TUTORIAL DUMMY]";
    public const float FADE_DURATION = 0.3f;

    public const string POINTER_SWIPE_UP = "Swipe Up";
    public const string POINTER_SWIPE_DOWN = "Swipe Down";
    public const string POINTER_SHOW_PU = "Show";
    public const string POINTER_CLICK = "Click";
    /// <summary>Sideways swipes, for a first level whose gates face left or right.</summary>
    public const string POINTER_SWIPE_LEFT = "Swipe Left";
    public const string POINTER_SWIPE_RIGHT = "Swipe Right";

    public static readonly Color DarkColor = new(0.03f, 0.02f, 0.1f, 0.72f);

    private Canvas? canvas;
    private CanvasScaler? scaler;
    private CanvasGroup? rootGroup;
    private Image? darkLayer;
    private CanvasGroup? darkGroup;
    private SceneObject? liftedRoot;
    private TweenCase? fadeCase;
    private readonly List<LiftedElement> lifted = [];
    /// <summary>The point of the board the hand shows, followed while the board is framed again (a resize, a band).</summary>
    private Vector3? pointerTarget;

    public static TutorialCanvasController? Instance => State.canvas is { IsDestroyed: false } c ? c : null;

    public TutorialPointer? Pointer { get; private set; }

    public bool IsDarkLayerShown => darkLayer is { SceneObject.ActiveSelf: true };

    public float DarkLayerAlpha => darkGroup?.Alpha ?? 0f;

    public bool IsOverlayEnabled => canvas is { Enabled: true };

    public IReadOnlyList<RectTransform> LiftedElements => lifted.ConvertAll(l => l.Element);

    public static bool IsKnownAnimation(string name) => name is POINTER_SWIPE_UP or POINTER_SWIPE_DOWN or POINTER_SHOW_PU or POINTER_CLICK or POINTER_SWIPE_LEFT or POINTER_SWIPE_RIGHT;

    public static TutorialCanvasController Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "[TUTORIAL]", SORTING_ORDER);
        var overlay = obj.AddComponent<TutorialCanvasController>();
        overlay.canvas = obj.GetComponent<Canvas>();
        overlay.scaler = obj.GetComponent<CanvasScaler>();
        overlay.rootGroup = obj.GetComponent<CanvasGroup>();
        overlay.darkLayer = UiFactory.Panel(obj, "Dark Layer", DarkColor);
        overlay.darkLayer.RectTransform.Stretch();
        // The dark layer takes every press that misses a lifted element: neither the page nor the board hears it.
        overlay.darkLayer.RaycastTarget = true;
        overlay.darkGroup = overlay.darkLayer.SceneObject.AddComponent<CanvasGroup>();
        overlay.darkLayer.SceneObject.SetActive(false);
        overlay.liftedRoot = UiFactory.Child(obj, "Lifted");
        UiFactory.RectOf(overlay.liftedRoot).Stretch();
        overlay.Pointer = TutorialPointer.Create(obj);
        State.canvas = overlay;
        overlay.Refresh();
        return overlay;
    }

    protected override void OnDestroy()
    {
        fadeCase.KillActive();
        if (State.canvas == this) State.canvas = null;
    }

    // ---- the static face the tutorials use ----

    public static void ActivateTutorialCanvas(RectTransform element, bool keepPlace, bool fade) => Instance?.Lift(element, keepPlace, fade);

    public static void ResetTutorialCanvas() => Instance?.ResetAll();

    /// <summary>Shows the hand over a point of the board (world position) and plays the gesture.</summary>
    public static void ActivatePointer(Vector3 worldPosition, string animation)
    {
        if (Instance is not { } overlay || overlay.CanvasPointOf(worldPosition) is not { } point) return;
        overlay.ActivatePointerAt(point, animation);
        overlay.pointerTarget = worldPosition;
    }

    /// <summary>Where a point of the board is on the overlay, in canvas units, through the main camera.</summary>
    private Vector2? CanvasPointOf(Vector3 worldPosition)
    {
        if (Camera.Main is not { } camera) return null;
        var screen = camera.WorldToScreenPoint(worldPosition);
        return new Vector2(screen.X, screen.Y) / ScaleFactor;
    }

    /// <summary>Shows the hand over the centre of an interface element, moved by an offset in canvas units.</summary>
    public static void ActivatePointer(RectTransform element, Vector2 offset, string animation)
    {
        if (Instance is not { } overlay) return;
        overlay.ActivatePointerAt(element.ScreenRect.Center / overlay.ScaleFactor + offset, animation);
    }

    public static void ResetPointer()
    {
        if (Instance is not { } overlay) return;
        overlay.Pointer?.Stop();
        overlay.Refresh();
    }

    /// <summary>Anchors and pivot at one of the nine points of the parent, placed at an offset from it.</summary>
    public static void AlignToCorner(RectTransform element, UIAnchorCorner corner, Vector2 offset)
    {
        var point = CornerPoint(corner);
        element.AnchorMin = element.AnchorMax = element.Pivot = point;
        element.AnchoredPosition = offset;
    }

    public static Vector2 CornerPoint(UIAnchorCorner corner)
    {
        var i = (int)corner;
        return new Vector2(i % 3 * 0.5f, 1f - i / 3 * 0.5f);
    }

    // ---- lifting ----

    private float ScaleFactor => canvas?.ScaleFactor is > 0f and var k ? k : 1f;

    public void ActivatePointerAt(Vector2 canvasPoint, string animation)
    {
        pointerTarget = null;
        Pointer?.Play(canvasPoint, animation);
        Refresh();
    }

    private void Lift(RectTransform element, bool keepPlace, bool fade)
    {
        if (liftedRoot == null) return;
        if (!lifted.Exists(l => l.Element == element))
        {
            var entry = new LiftedElement(element);
            if (keepPlace && entry.Parent != null)
            {
                var dummy = new SceneObject(DUMMY_NAME, entry.Parent);
                var rect = dummy.AddComponent<RectTransform>();
                entry.CopyLayoutTo(rect);
                dummy.Transform.SetSiblingIndex(entry.SiblingIndex);
                entry.Placeholder = rect;
            }
            element.SetParent(liftedRoot.Transform, keepScreenRect: true);
            lifted.Add(entry);
            FollowPlaceholder(entry);
        }
        if (fade && !IsDarkLayerShown) ShowDarkLayer();
        Pointer?.SceneObject.Transform.SetAsLastSibling();
        Refresh();
    }

    private void ShowDarkLayer()
    {
        if (darkLayer == null || darkGroup == null) return;
        darkLayer.SceneObject.SetActive(true);
        darkGroup.Alpha = 0f;
        fadeCase.KillActive();
        fadeCase = darkGroup.DOFade(1f, FADE_DURATION, unscaledTime: true);
    }

    private void ResetAll()
    {
        for (var i = lifted.Count - 1; i >= 0; i--) lifted[i].Restore();
        lifted.Clear();
        fadeCase.KillActive();
        fadeCase = null;
        darkLayer?.SceneObject.SetActive(false);
        Pointer?.Stop();
        Refresh();
    }

    /// <summary>Keeps each element that left a placeholder exactly over it, as its row lays it out or moves.</summary>
    protected override void LateUpdate()
    {
        // Scaled as the pages are (wide windows match the height), so what is lifted keeps its size and place in units.
        if (scaler != null) scaler.MatchWidthOrHeight = UIController.IsTablet ? 1f : 0f;
        foreach (var entry in lifted) FollowPlaceholder(entry);
        if (pointerTarget is { } target && Pointer is { IsShown: true } pointer && CanvasPointOf(target) is { } point
            && Vector2.DistanceSquared(point, pointer.Point) > 0.25f)
            pointer.MoveTo(point);
        // An element destroyed with its page while lifted is forgotten.
        lifted.RemoveAll(l => l.Element.IsDestroyed);
    }

    private void FollowPlaceholder(LiftedElement entry)
    {
        if (entry.Placeholder is not { IsDestroyed: false } dummy || entry.Element.IsDestroyed) return;
        var screen = dummy.ScreenRect;
        var k = ScaleFactor;
        var element = entry.Element;
        var local = entry.LocalScale;
        var scaleX = MathF.Abs(local.X) < 1e-6f ? 1f : local.X;
        var scaleY = MathF.Abs(local.Y) < 1e-6f ? 1f : local.Y;
        element.AnchorMin = element.AnchorMax = Vector2.Zero;
        element.AnchoredPosition = new Vector2(screen.X + screen.Width * element.Pivot.X, screen.Y + screen.Height * element.Pivot.Y) / k;
        // The placeholder carries the element's own scale, so its drawn size divided by that scale is the size to give.
        element.SizeDelta = new Vector2(screen.Width / scaleX, screen.Height / scaleY) / k;
    }

    /// <summary>The overlay draws (and takes presses) only while something is on it.</summary>
    private void Refresh()
    {
        var needed = lifted.Count > 0 || IsDarkLayerShown || (Pointer?.IsShown ?? false);
        if (canvas != null) canvas.Enabled = needed;
        if (rootGroup != null) rootGroup.BlocksRaycasts = needed;
    }

    /// <summary>What an element was before it was lifted, to put it back exactly.</summary>
    private sealed class LiftedElement
    {
        public LiftedElement(RectTransform element)
        {
            Element = element;
            Parent = element.Transform.Parent;
            SiblingIndex = element.Transform.GetSiblingIndex();
            AnchorMin = element.AnchorMin;
            AnchorMax = element.AnchorMax;
            Pivot = element.Pivot;
            AnchoredPosition = element.AnchoredPosition;
            SizeDelta = element.SizeDelta;
            LocalScale = element.Transform.LocalScale;
            LocalRotation = element.Transform.LocalRotation;
        }

        public RectTransform Element { get; }
        public Transform? Parent { get; }
        public int SiblingIndex { get; }
        public Vector2 AnchorMin { get; }
        public Vector2 AnchorMax { get; }
        public Vector2 Pivot { get; }
        public Vector2 AnchoredPosition { get; }
        public Vector2 SizeDelta { get; }
        public Vector3 LocalScale { get; }
        public Quaternion LocalRotation { get; }
        public RectTransform? Placeholder { get; set; }

        public void CopyLayoutTo(RectTransform rect)
        {
            rect.AnchorMin = AnchorMin;
            rect.AnchorMax = AnchorMax;
            rect.Pivot = Pivot;
            rect.AnchoredPosition = AnchoredPosition;
            rect.SizeDelta = SizeDelta;
            rect.Transform.LocalScale = LocalScale;
            rect.Transform.LocalRotation = LocalRotation;
        }

        public void Restore()
        {
            if (Placeholder is { IsDestroyed: false } dummy)
            {
                dummy.Transform.SetParent(null, worldPositionStays: false);
                SceneObject.Destroy(dummy.SceneObject);
            }
            Placeholder = null;
            if (Element.IsDestroyed) return;
            if (Parent == null || Parent.SceneObject.IsDestroyed)
            {
                // Its page is gone; the element goes with it rather than staying on the overlay.
                SceneObject.Destroy(Element.SceneObject);
                return;
            }
            Element.Transform.SetParent(Parent, worldPositionStays: false);
            Element.Transform.SetSiblingIndex(SiblingIndex);
            Element.AnchorMin = AnchorMin;
            Element.AnchorMax = AnchorMax;
            Element.Pivot = Pivot;
            Element.AnchoredPosition = AnchoredPosition;
            Element.SizeDelta = SizeDelta;
            Element.Transform.LocalScale = LocalScale;
            Element.Transform.LocalRotation = LocalRotation;
        }
    }
}
