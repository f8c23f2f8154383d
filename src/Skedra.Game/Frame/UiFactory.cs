/*
 * Builds UI objects in code, from a root canvas down to panels, captions and buttons. Panel and
 * Label both start from Child, which parents a new object and gives it a RectTransform before the
 * graphic is added; Pill then combines a Panel, a Label and a Button. Panel and Label leave size
 * and placement to the caller, while Pill sets its own size and leaves only placement.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame;

/// <summary>Small builders for the frame's own screens (loading, messages, network popup), drawn from code.</summary>
internal static partial class UiFactory
{
    public static readonly Color Ink = new(0.13f, 0.15f, 0.24f);
    public static readonly Color Accent = new(0.26f, 0.55f, 0.98f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.28f);

    /// <summary>A root canvas scaled to the 1080 x 1920 reference, with a group for fading and input.</summary>
    public static SceneObject RootCanvas(string name, int sortingOrder, out Canvas canvas, out CanvasGroup group)
    {
        var root = new SceneObject(name);
        canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        group = root.AddComponent<CanvasGroup>();
        return root;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, parent.Transform);
        child.AddComponent<RectTransform>();
        return child;
    }

    /// <summary>
    /// Adds the RectTransform when the object has none, so calling this can change the object.
    /// </summary>
    public static RectTransform RectOf(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    public static Image Panel(SceneObject parent, string name, Color color, float cornerRadius = 0f, bool withShadow = false)
    {
        var image = Child(parent, name).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        // Without a shadow the three shadow properties keep the Image's own defaults.
        if (withShadow)
        {
            image.ShadowColor = Shadow;
            image.ShadowOffset = new Vector2(0f, -10f);
            image.ShadowSoftness = 18f;
        }
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, float fontSize, Color color, bool bold = false)
    {
        var text = Child(parent, name).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        // Text takes no raycasts, so a caption lying over a button does not catch the click meant
        // for the face below it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A pill-shaped button with its caption; <paramref name="onClick"/> runs on a click.</summary>
    public static Image Pill(SceneObject parent, string name, string caption, Color color, Vector2 size, Action onClick)
    {
        // Half the height as radius rounds the ends fully: a height of 100 gives a radius of 50
        // and, below, a caption size of 42.
        var face = Panel(parent, name, color, size.Y * 0.5f, withShadow: true);
        face.RectTransform.SizeDelta = size;
        var label = Label(face.SceneObject, "Caption", caption, size.Y * 0.42f, Color.White, bold: true);
        // The caption fills the face, so its area follows the size set above.
        label.RectTransform.Stretch();
        label.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        label.OutlineWidth = 2f;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.ScaleOnPress = 0.94f;
        button.OnClick.Add(onClick);
        return face;
    }
}
