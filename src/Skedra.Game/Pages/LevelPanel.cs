using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame;

namespace Skedra.Game.Pages;

/// <summary>The game page's "LEVEL n" label in its type's colour, with the type's icon beside it when it has one.</summary>
public sealed class LevelPanel : Component
{
    private static GamePagesState State => GameContext.Current.Service<GamePagesState>();

    public const string LEVEL_TEXT = "LEVEL {0}";
    public const float ICON_SIZE = 84f;
    public const float ICON_GAP = 18f;

    /// <summary>Builds the icon of a type by its name; the default knows the flame of hard levels.</summary>
    public static Func<SceneObject, string, SceneObject?> IconBuilder { get => State.IconBuilder; set => State.IconBuilder = value; }

    public Text? LevelText { get; set; }
    public SceneObject? Icon { get; set; }
    public RectTransform? IconHolder { get; set; }

    /// <summary>Width of the label as drawn at full size: the text, and the icon with its gap when shown.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>
    /// Scales the label down, icon and text together, so that it takes at most that width (canvas units of its
    /// parent); never up. The header measures the room between its neighbours and calls this.
    /// </summary>
    public void FitWidth(float maxWidth)
    {
        var k = ContentWidth > 0f && maxWidth < ContentWidth ? MathF.Max(0f, maxWidth) / ContentWidth : 1f;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }

    /// <summary>Where the label is drawn, in canvas units: the text's own width (not its box) and the icon.</summary>
    public Rect DrawnCanvasRect
    {
        get
        {
            var box = UiFactory.RectOf(SceneObject).CanvasRect;
            var width = ContentWidth * Transform.LocalScale.X;
            return new Rect(box.Center.X - width * 0.5f, box.Y, width, box.Height);
        }
    }

    public static LevelPanel Create(SceneObject parent, string name)
    {
        var root = UiFactory.Child(parent, name);
        UiFactory.RectOf(root).SizeDelta = new Vector2(600f, 110f);
        var holder = UiFactory.Child(root, "Icon");
        UiFactory.RectOf(holder).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ICON_SIZE, ICON_SIZE));
        var text = UiFactory.Title(root, "Level", "LEVEL 1", 76f);
        text.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 110f));
        var panel = root.AddComponent<LevelPanel>();
        panel.LevelText = text;
        panel.IconHolder = UiFactory.RectOf(holder);
        return panel;
    }

    internal static SceneObject? DefaultIcon(SceneObject parent, string icon)
        => icon.Equals("skull", StringComparison.OrdinalIgnoreCase) || icon.Equals("flame", StringComparison.OrdinalIgnoreCase)
            ? UiFactory.FlameIcon(parent, "Flame", ICON_SIZE)
            : null;

    /// <summary>Shows level number levelIndex + 1 styled by the type of the level being played.</summary>
    public void Init(int levelIndex, LevelType type)
    {
        var styling = (ActiveSession.Levels ?? GameData.Data?.LevelDatabase)?.GetMapLevelData(type);
        if (LevelText == null) return;
        LevelText.Value = string.Format(CultureInfo.InvariantCulture, LEVEL_TEXT, levelIndex + 1);
        LevelText.Color = styling?.TextColor ?? Color.White;
        if (Icon != null) SceneObject.Destroy(Icon);
        Icon = null;
        if (IconHolder != null && !string.IsNullOrEmpty(styling?.Icon)) Icon = IconBuilder(IconHolder.SceneObject, styling.Icon!);
        var textRect = LevelText.RectTransform;
        if (Icon == null || IconHolder == null)
        {
            IconHolder?.SceneObject.SetActive(false);
            textRect.AnchoredPosition = Vector2.Zero;
            ContentWidth = LevelText.PreferredWidth;
            return;
        }
        IconHolder.SceneObject.SetActive(true);
        var iconRect = UiFactory.RectOf(Icon);
        iconRect.Stretch();
        foreach (var graphic in Icon.GetComponentsInChildren<Graphic>())
            graphic.Color = graphic.Color * (styling!.IconColor with { A = 1f }) with { A = graphic.Color.A * styling.IconColor.A };
        var size = ICON_SIZE * styling!.IconScale;
        IconHolder.SizeDelta = new Vector2(size, size);
        // Text and icon stay centred together: the pair is the icon, a gap, then the text.
        var textWidth = LevelText.PreferredWidth;
        var total = size + ICON_GAP + textWidth;
        ContentWidth = total;
        IconHolder.AnchoredPosition = new Vector2(-total * 0.5f + size * 0.5f, 0f);
        textRect.AnchoredPosition = new Vector2(-total * 0.5f + size + ICON_GAP + textWidth * 0.5f, 0f);
    }
}
