using System.Numerics;

namespace Skedra.Engine.UI;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle (the parent scene
/// object's RectTransform; a root canvas fills the screen). The anchors are fractions of the parent rect;
/// the pivot is a fraction of this rect; <see cref="AnchoredPosition"/> moves the pivot away from the
/// anchor reference point and <see cref="SizeDelta"/> is the size beyond the anchors' span. The scene
/// object's local scale (x, y) scales the rect about its pivot and everything below it; rotation only
/// turns what is drawn. Canvas units become screen pixels through the canvas scale factor.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    /// <summary>Extra scale of press feedback, kept apart from the transform so tweens of the scale stay untouched.</summary>
    internal float feedbackScale = 1f;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - OffsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - OffsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>Fills the parent rect, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (fractions), placed at an offset with a fixed size.</summary>
    public RectTransform Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchorAndPivot;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>
    /// Moves this rect under a new parent. With <paramref name="keepScreenRect"/> it stays where it is on screen:
    /// the pivot keeps its screen position and the rect its drawn size (anchors and pivot are kept).
    /// </summary>
    public void SetParent(Transform? parent, bool keepScreenRect = true)
    {
        var before = keepScreenRect ? Compute() : default;
        Transform.SetParent(parent, worldPositionStays: false);
        if (!keepScreenRect) return;
        var after = Compute();
        var parentScale = after.Scale / (new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y) * feedbackScale);
        var scaleX = MathF.Abs(parentScale.X) < 1e-12f ? 1f : parentScale.X;
        var scaleY = MathF.Abs(parentScale.Y) < 1e-12f ? 1f : parentScale.Y;
        var parentUnits = new Vector2(scaleX, scaleY);
        // The two canvases may scale differently (a page matched to the height under an overlay matched to the
        // width): compare in screen pixels, then go back to the new canvas's units.
        var pixels = before.ScaleFactor / after.ScaleFactor;
        anchoredPosition += (before.Origin * pixels - after.Origin) / parentUnits;
        // Same drawn size: the size in own units times the new world scale must match the old drawn size.
        var wanted = before.Size * before.Scale * pixels / after.Scale;
        if (float.IsFinite(wanted.X) && float.IsFinite(wanted.Y)) sizeDelta += wanted - after.Size;
    }

    /// <summary>
    /// The rect this one is laid out in: the nearest ancestor with a RectTransform (a plain object in between is
    /// passed through), or null at the top of an interface tree.
    /// </summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<RectTransform>() is { } rt) return rt;
            return null;
        }
    }

    /// <summary>The root canvas this rect belongs to (the top-most canvas above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Size in own units (before the scale of this object and its parents).</summary>
    public Vector2 Size => Compute().Size;

    /// <summary>This rect in its own units, relative to its pivot (the minimum corner is −pivot × size).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rect in canvas units (origin bottom-left of the canvas), scales of the hierarchy applied.</summary>
    public Rect CanvasRect => Compute().CanvasRect;

    /// <summary>The rect in screen pixels (origin bottom-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var f = Compute();
            var k = f.ScaleFactor;
            var r = f.CanvasRect;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>Scale from own units to canvas units (product of the local scales above and here).</summary>
    public Vector2 WorldScale => Compute().Scale;

    /// <summary>Rotation of what is drawn, in degrees counter-clockwise (sum of the z rotations down to here).</summary>
    public float DrawRotation => Compute().Rotation;

    public bool ContainsScreenPoint(Vector2 screenPixels) => ScreenRect.Contains(screenPixels);

    /// <summary>Screen pixels to this rect's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPixels)
    {
        var f = Compute();
        var canvas = screenPixels / f.ScaleFactor;
        return new Vector2(SafeDiv(canvas.X - f.Origin.X, f.Scale.X), SafeDiv(canvas.Y - f.Origin.Y, f.Scale.Y));
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    internal LayoutFrame Compute()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            var size = canvas.SizeInUnits;
            return new LayoutFrame(size * pivot, Vector2.One, size, pivot, 0f, canvas.ScaleFactor);
        }

        var parent = ParentRect;
        var parentFrame = parent != null ? parent.Compute() : new LayoutFrame(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 0f, 1f);
        var parentMin = -parentFrame.Pivot * parentFrame.Size;
        var anchorMinPoint = parentMin + anchorMin * parentFrame.Size;
        var anchorMaxPoint = parentMin + anchorMax * parentFrame.Size;
        var span = anchorMaxPoint - anchorMinPoint;
        var ownSize = span + sizeDelta;
        var pivotInParent = anchorMinPoint + span * pivot + anchoredPosition;
        var local = Transform.LocalScale;
        var scale = parentFrame.Scale * new Vector2(local.X, local.Y) * feedbackScale;
        var origin = parentFrame.Origin + parentFrame.Scale * pivotInParent;
        // Most interface objects are not turned; skip the Euler conversion for them.
        var turned = Transform.LocalRotation != System.Numerics.Quaternion.Identity;
        var rotation = turned ? parentFrame.Rotation + Transform.LocalEulerAngles.Z : parentFrame.Rotation;
        if (rotation >= 360f) rotation -= 360f;
        return new LayoutFrame(origin, scale, ownSize, pivot, rotation, parentFrame.ScaleFactor);
    }

    internal readonly record struct LayoutFrame(Vector2 Origin, Vector2 Scale, Vector2 Size, Vector2 Pivot, float Rotation, float ScaleFactor)
    {
        public Rect CanvasRect
        {
            get
            {
                var scaled = Size * Scale;
                var min = Origin - Pivot * scaled;
                // A negative scale mirrors the rect; keep the rectangle itself well-formed.
                return Rect.FromMinMax(Vector2.Min(min, min + scaled), Vector2.Max(min, min + scaled));
            }
        }
    }
}
