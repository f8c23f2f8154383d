using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.PowerUps.Freeze;

/// <summary>
/// Frost over the game page while a freeze runs: it creeps in from the screen's edges as it fades in, and
/// melts away when the freeze ends or the level does. Listens while its page exists, and no longer.
/// </summary>
public sealed class PUFreezeVisualsBehavior : Component
{
    public float fadeInDuration = 0.5f;
    public Ease.Type fadeInEasingType = Ease.Type.SineOut;
    public float fadeOutDuration = 0.5f;
    public Ease.Type fadeOutEasingType = Ease.Type.SineIn;
    public string freezeSound = GameSounds.FREEZE_TIMER;
    /// <summary>How far outside the screen the frost starts (a scale of the screen).</summary>
    public const float CREEP_SCALE = 1.35f;

    private CanvasGroup? group;
    private TweenCase? fade;
    private TweenCase? creep;

    public Image? OverlayImage { get; private set; }

    /// <summary>The overlay's own alpha when fully shown.</summary>
    public float DefaultAlpha { get; private set; } = 1f;

    public bool IsShown => SceneObject.ActiveSelf;

    public static PUFreezeVisualsBehavior Create(SceneObject parent)
    {
        var root = UiFactory.Child(parent, "Frost Overlay");
        UiFactory.RectOf(root).Stretch();
        var overlay = root.AddComponent<PUFreezeVisualsBehavior>();
        overlay.group = root.AddComponent<CanvasGroup>();
        overlay.group.BlocksRaycasts = false;
        overlay.group.Interactable = false;
        var image = root.AddComponent<Image>();
        image.Texture = FrostTexture();
        image.RaycastTarget = false;
        overlay.OverlayImage = image;
        overlay.DefaultAlpha = overlay.group.Alpha;
        root.SetActive(false);
        return overlay;
    }

    protected override void Awake()
    {
        PUController.Used.Add(OnUsed);
        PUController.LevelEnded.Add(FadeOut);
    }

    protected override void OnDestroy()
    {
        PUController.Used.Remove(OnUsed);
        PUController.LevelEnded.Remove(FadeOut);
        fade.KillActive();
        creep.KillActive();
    }

    private void OnUsed(PUType type)
    {
        if (type != PUType.FreezeTimer || PUController.GetPowerUpBehavior(PUType.FreezeTimer) is not { } freeze || group == null) return;
        if (!string.IsNullOrEmpty(freezeSound)) UISounds.Play(freezeSound);
        fade.KillActive();
        creep.KillActive();
        SceneObject.SetActive(true);
        group.Alpha = 0f;
        Transform.LocalScale = new Vector3(CREEP_SCALE, CREEP_SCALE, 1f);
        fade = group.DOFade(DefaultAlpha, fadeInDuration).SetEasing(fadeInEasingType);
        creep = Transform.DOScale(1f, fadeInDuration * 1.6f).SetEasing(Ease.Type.SineOut);
        freeze.GetTimer()?.OnCompleted(FadeOut);
    }

    /// <summary>The freeze is over (or the level): the frost melts, then hides.</summary>
    public void FadeOut()
    {
        if (group == null || !SceneObject.ActiveSelf) return;
        fade.KillActive();
        creep.KillActive();
        fade = group.DOFade(0f, fadeOutDuration).SetEasing(fadeOutEasingType).OnComplete(() => SceneObject.SetActive(false));
        creep = Transform.DOScale(CREEP_SCALE * 0.9f, fadeOutDuration).SetEasing(fadeOutEasingType);
    }

    /// <summary>
    /// Icy crystals thick at the edges and thinning towards the middle, clear in the centre: a ramp from each edge
    /// roughened by a little value noise, with a few bright glints. Made once and shared.
    /// </summary>
    private static Texture2D FrostTexture() => frost ??= BuildFrost();

    private static Texture2D? frost;

    private static Texture2D BuildFrost()
    {
        const int w = 108, h = 192;
        var texture = new Texture2D(w, h, "frost");
        var ice = new Color(0.86f, 0.95f, 1f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = x / (w - 1f), v = y / (h - 1f);
                // Distance to the nearest edge, in widths of the screen (so the band is as thick on every side).
                float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v) * h / w);
                float band = Mathx.Clamp01(1f - edge / 0.26f);
                band *= band;
                float noise = 0.55f * Noise(x * 0.21f, y * 0.21f) + 0.45f * Noise(x * 0.6f + 17f, y * 0.6f + 5f);
                float alpha = Mathx.Clamp01(band * (0.55f + 0.9f * noise));
                float glint = Hash(x, y) > 0.985f && band > 0.2f ? 0.35f : 0f;
                texture.SetPixel(x, y, new Color(MathF.Min(1f, ice.R + glint), MathF.Min(1f, ice.G + glint), 1f, MathF.Min(0.92f, alpha + glint)));
            }
        }
        texture.MarkChanged();
        return texture;
    }

    private static float Hash(int x, int y)
    {
        uint n = (uint)(x * 374761393 + y * 668265263);
        n = (n ^ (n >> 13)) * 1274126177u;
        return ((n ^ (n >> 16)) & 0xFFFF) / 65535f;
    }

    private static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
