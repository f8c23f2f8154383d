using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Pages;

/// <summary>
/// One marker of the level map: a round badge with the level number. The current level's marker is enlarged by
/// 1.2 and pulses between <see cref="ScaleMin"/> and <see cref="ScaleMax"/> of that size; only it reacts to a press.
/// </summary>
public sealed class MapLevelBehavior : Component
{
    public const string TEMPLATE_NORMAL = "MapMarkerNormal";
    public const string TEMPLATE_HARD = "MapMarkerHard";
    public const float SIZE = 170f;

    private bool isCurrent;
    private Vector3 initialScale = Vector3.One;

    public Text? LevelNumber { get; set; }
    public Image? BackImage { get; set; }
    public Button? Button { get; set; }
    /// <summary>Face colours of a coming level and of the current one (our markers are drawn, not sprites).</summary>
    public Color ClosedBackColor { get; set; }
    public Color CurrentBackColor { get; set; }
    public Image? Ring { get; set; }
    public float ScaleMin { get; set; } = 1f;
    public float ScaleMax { get; set; } = 1.2f;
    public float ScaleSpeed { get; set; } = 2f;

    public int LevelIndex { get; private set; }
    public bool IsCurrent => isCurrent;
    public Vector3 InitialScale => initialScale;

    /// <summary>Registers the two marker templates: a blue badge for normal levels and a red one with a flame for hard ones.</summary>
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        templates.Register(TEMPLATE_NORMAL, obj => Build(obj, UiFactory.Blue, UiFactory.Shade(UiFactory.Blue, 0.75f), hard: false));
        templates.Register(TEMPLATE_HARD, obj => Build(obj, UiFactory.Red, UiFactory.Shade(UiFactory.Red, 0.75f), hard: true));
    }

    private static void Build(SceneObject obj, Color current, Color closed, bool hard)
    {
        var rect = UiFactory.RectOf(obj);
        rect.SizeDelta = new Vector2(SIZE, SIZE);
        var rim = UiFactory.Panel(obj, "Rim", Color.White, SIZE * 0.5f, withShadow: true);
        rim.RectTransform.Stretch();
        rim.ShadowColor = new Color(0.05f, 0.03f, 0.18f, 0.35f);
        rim.ShadowOffset = new Vector2(0f, -10f);
        rim.ShadowSoftness = 14f;
        var back = UiFactory.Panel(obj, "Back", closed, SIZE * 0.42f);
        back.RectTransform.Stretch(SIZE * 0.08f, SIZE * 0.08f, SIZE * 0.08f, SIZE * 0.08f);
        var shine = UiFactory.Panel(back.SceneObject, "Shine", Color.White.WithAlpha(0.22f), SIZE * 0.2f);
        shine.RaycastTarget = false;
        shine.RectTransform.Stretch(SIZE * 0.16f, SIZE * 0.16f, SIZE * 0.46f, SIZE * 0.06f);
        if (hard)
        {
            var flame = UiFactory.FlameIcon(obj, "Flame", SIZE * 0.5f);
            UiFactory.RectOf(flame).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, SIZE * 0.06f), new Vector2(SIZE * 0.5f, SIZE * 0.5f));
        }
        var number = UiFactory.Title(obj, "Number", "1", SIZE * 0.4f);
        number.RectTransform.Stretch(0f, 0f, 6f, 0f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = back;
        button.ScaleOnPress = 0.92f;
        var marker = obj.AddComponent<MapLevelBehavior>();
        marker.LevelNumber = number;
        marker.BackImage = back;
        marker.Ring = rim;
        marker.Button = button;
        marker.ClosedBackColor = closed;
        marker.CurrentBackColor = current;
        marker.initialScale = Vector3.One;
    }

    public void Init(int index, int currentIndex)
    {
        LevelIndex = index;
        if (LevelNumber != null) LevelNumber.Value = (index + 1).ToString(CultureInfo.InvariantCulture);
        Button?.OnClick.Add(OnButtonClicked);
        if (index != currentIndex)
        {
            isCurrent = false;
            if (BackImage != null) BackImage.Color = ClosedBackColor;
            Transform.LocalScale = initialScale;
            return;
        }
        isCurrent = true;
        initialScale *= 1.2f;
        if (BackImage != null) BackImage.Color = CurrentBackColor;
        if (Ring != null) Ring.Color = UiFactory.Gold;
        Transform.LocalScale = initialScale;
    }

    /// <summary>Scale factor of the pulse at a time: ping-pong of time × speed between the two bounds.</summary>
    public float PulseAt(float time)
    {
        var v = 1f - MathF.Abs(((time * ScaleSpeed) % 2f) - 1f);
        return ScaleMin + (ScaleMax - ScaleMin) * v;
    }

    protected override void FixedUpdate()
    {
        if (!isCurrent) return;
        Transform.LocalScale = initialScale * PulseAt(Time.GameTime);
    }

    public void OnButtonClicked()
    {
        if (!isCurrent) return;
        UISounds.PlayButton();
        PageFlow.Current.Play();
    }
}
