using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A mechanic's counter over the board (ice turns, keys a lock still waits for, a bomb's seconds): a
/// round badge kept over a point of its effect, shown while the effect is active and shown. All badges
/// share one canvas under the pages, so a popup covers them.
/// </summary>
public sealed class CounterLabel : Component
{
    public const float BADGE_SIZE = 64f;
    public const float FONT_SIZE = 40f;

    private static readonly Color Badge = new(0.13f, 0.15f, 0.24f, 0.86f);

    private Image? badge;
    private Text? text;

    /// <summary>The point over which the badge stands, local to the effect.</summary>
    public Vector3 LocalAnchor { get; set; }

    /// <summary>What the badge reads; null hides it.</summary>
    public Func<string?> Read { get; set; } = static () => null;

    /// <summary>The badge turns this colour when set (a bomb near zero).</summary>
    public Func<Color?> Tint { get; set; } = static () => null;

    /// <summary>The badge's size, 1 as made (a bomb's last seconds make it throb).</summary>
    public Func<float> Scale { get; set; } = static () => 1f;

    /// <summary>The size the badge was last drawn at.</summary>
    public float ShownScale => badge?.Transform.LocalScale.X ?? 1f;

    public string? Shown => text is { } t && badge is { } b && b.SceneObject.ActiveSelf ? t.Value : null;

    protected override void LateUpdate()
    {
        if (badge == null)
        {
            var canvas = SceneObject.Find("Mechanic Counters") ?? UiFactory.RootCanvas("Mechanic Counters", -1, out _, out _);
            badge = UiFactory.Panel(canvas, "Counter", Badge, BADGE_SIZE / 2f);
            badge.RaycastTarget = false;
            badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = Vector2.Zero;
            badge.RectTransform.SizeDelta = new Vector2(BADGE_SIZE, BADGE_SIZE);
            text = UiFactory.Label(badge.SceneObject, "Value", "", FONT_SIZE, Color.White, bold: true);
            UiFactory.RectOf(text.SceneObject).Stretch();
        }

        string? value = SceneObject.ActiveInHierarchy ? Read() : null;
        bool show = value != null && Camera.Main != null;
        badge.SceneObject.SetActive(show);
        if (!show)
        {
            return;
        }

        text!.Value = value!;
        badge.Color = Tint() ?? Badge;
        float scale = Scale();
        badge.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var screen = Camera.Main!.WorldToScreenPoint(Transform.TransformPoint(LocalAnchor));
        var canvasScale = badge.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        badge.RectTransform.AnchoredPosition = new Vector2(screen.X, screen.Y) / canvasScale;
    }

    protected override void OnDisable() => badge?.SceneObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (badge != null && !badge.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(badge.SceneObject);
        }
    }
}
