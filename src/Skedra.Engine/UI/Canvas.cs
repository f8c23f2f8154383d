using System.Numerics;

namespace Skedra.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, covering the whole screen.</summary>
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of an interface tree. Root canvases are drawn after the world, lower <see cref="SortingOrder"/>
/// first (equal orders keep the order in which they were enabled); inside a canvas parents draw before
/// their children and earlier siblings before later ones, so later siblings are on top. A canvas below
/// another canvas is part of that canvas's tree unless it overrides sorting; disabling a nested canvas hides
/// everything below it. Nested canvases share the scale of their root canvas.
/// </summary>
public sealed class Canvas : Component
{
    private static List<Canvas> enabled => EngineHost.Current.Registry.Canvases;
    private long enableSequence;
    private RectTransform? rectTransform;

    public int SortingOrder { get; set; }
    /// <summary>For a nested canvas: draw as a layer of its own at <see cref="SortingOrder"/> instead of inside its parent's tree.</summary>
    public bool OverrideSorting { get; set; }
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var found = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Screen pixels per canvas unit: from the scaler when there is one, else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas && RootCanvas is { } root && root != this) return root.ScaleFactor;
            var screen = SceneObject.host.Screen;
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(screen.Width, screen.Height) : 1f;
        }
    }

    /// <summary>The screen in canvas units.</summary>
    public Vector2 SizeInUnits
    {
        get
        {
            var screen = SceneObject.host.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPixels) => screenPixels / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvasUnits) => canvasUnits * ScaleFactor;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        var registry = SceneObject.host.Registry;
        enableSequence = ++registry.CanvasEnableCounter;
        registry.Canvases.Add(this);
    }

    protected internal override void OnDisable() => SceneObject.host.Registry.Canvases.Remove(this);

    /// <summary>Enabled root canvases of the current host in drawing order (bottom first).</summary>
    public static List<Canvas> RootCanvasesInDrawOrder(List<Canvas>? into = null)
    {
        into ??= new List<Canvas>();
        into.Clear();
        var host = EngineHost.Exists ? EngineHost.Current : null;
        foreach (var c in enabled)
            if (c.SceneObject.host == host && c.IsActiveAndEnabled && c.IsRootCanvas) into.Add(c);
        into.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.enableSequence.CompareTo(b.enableSequence));
        return into;
    }
}
