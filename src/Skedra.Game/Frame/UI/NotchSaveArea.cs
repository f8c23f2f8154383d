/*
 * Fits registered rectangles to the safe area by writing their anchors as fractions of the screen.
 * Init copies the component's flags and panels into the shared PagesState and forces a first pass.
 * After that Update compares the safe area, size and orientation with the last applied values and
 * rewrites the anchors when one differs. Registration is static, so other code can add a rectangle
 * without holding the component.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// Keeps registered rectangles inside the screen's safe area: their anchors become the safe area divided by the
/// screen size on the conforming axes (the other axis spans 0 to 1). Re-applied whenever the safe area, the
/// screen size or the orientation changes.
/// </summary>
[StaticUnload]
public sealed class NotchSaveArea : Component
{
    private static PagesState State => GameContext.Current.Pages;

    private static List<RectTransform> registeredTransforms => State.registeredTransforms;
    private static Rect lastSafeArea { get => State.lastSafeArea; set => State.lastSafeArea = value; }
    private static Vector2 lastScreenSize { get => State.lastScreenSize; set => State.lastScreenSize = value; }
    private static bool lastPortrait { get => State.lastPortrait; set => State.lastPortrait = value; }
    private static bool conformXStatic { get => State.conformXStatic; set => State.conformXStatic = value; }
    private static bool conformYStatic { get => State.conformYStatic; set => State.conformYStatic = value; }

    public List<RectTransform> SafePanels { get; } = new();
    public bool ConformX { get; set; } = true;
    public bool ConformY { get; set; } = true;

    /// <summary>Height of the unsafe band at the top of the screen, in screen pixels.</summary>
    public static float TopOffset { get => State.TopOffset; private set => State.TopOffset = value; }

    public static IReadOnlyList<RectTransform> RegisteredTransforms => registeredTransforms;

    public void Init(Vector2 screenSize)
    {
        // The flags are copied into shared state because the static Apply reads them there;
        // changing ConformX or ConformY later has no effect until Init runs again.
        conformXStatic = ConformX;
        conformYStatic = ConformY;
        lastScreenSize = screenSize;
        foreach (var panel in SafePanels)
            if (!registeredTransforms.Contains(panel)) registeredTransforms.Add(panel);
        Refresh(force: true);
    }

    public static void RegisterRectTransform(RectTransform rect)
    {
        if (!registeredTransforms.Contains(rect)) registeredTransforms.Add(rect);
        // Applied at once, because Refresh returns early while the screen is unchanged and would
        // leave a newly added rectangle with its old anchors.
        if (EngineHost.Exists) Apply(rect, Screen.SafeArea, new Vector2(Screen.Width, Screen.Height));
    }

    protected override void Update() => Refresh(force: false);

    protected override void OnDestroy()
    {
        // Rectangles added through RegisterRectTransform stay listed; Refresh drops them once they
        // are destroyed.
        foreach (var panel in SafePanels) registeredTransforms.Remove(panel);
    }

    private static void Refresh(bool force)
    {
        registeredTransforms.RemoveAll(r => r.IsDestroyed);
        var safe = Screen.SafeArea;
        var size = new Vector2(Screen.Width, Screen.Height);
        var portrait = size.Y >= size.X;
        if (!force && safe == lastSafeArea && size == lastScreenSize && portrait == lastPortrait) return;
        lastSafeArea = safe;
        lastScreenSize = size;
        lastPortrait = portrait;
        // Y runs upwards, so on a screen 2400 high with a safe area ending at 2300 the offset is
        // 100 and the top anchor is 2300 / 2400, about 0.958.
        TopOffset = MathF.Max(0f, size.Y - safe.YMax);
        foreach (var rect in registeredTransforms) Apply(rect, safe, size);
    }

    private static void Apply(RectTransform rect, Rect safe, Vector2 screen)
    {
        // A window without area would divide by zero, so the anchors keep their last values; the
        // next real size counts as a change and is applied.
        if (screen.X <= 0f || screen.Y <= 0f) return;
        var min = new Vector2(conformXStatic ? safe.X / screen.X : 0f, conformYStatic ? safe.Y / screen.Y : 0f);
        var max = new Vector2(conformXStatic ? safe.XMax / screen.X : 1f, conformYStatic ? safe.YMax / screen.Y : 1f);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }

    public static void UnloadStatic()
    {
        registeredTransforms.Clear();
        lastSafeArea = default;
        lastScreenSize = default;
        TopOffset = 0f;
        conformXStatic = conformYStatic = true;
    }
}
