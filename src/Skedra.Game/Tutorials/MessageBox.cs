using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Tutorials;

/// <summary>
/// The game page's message card: a cream card with a short rich text (colour highlights, line breaks) that
/// pops in with a bounce. Its height follows the text. A tutorial can lift it above its dark layer.
/// </summary>
public sealed class MessageBox : Component
{
    private static TutorialState State => GameContext.Current.Service<TutorialState>();

    public const float WIDTH = 900f;
    private const float PADDING_X = 60f, PADDING_Y = 44f, MIN_HEIGHT = 150f;
    /// <summary>The card's height with two lines of message, what the guides' texts are written to fit.</summary>
    public const float TWO_LINES_HEIGHT = 2f * PADDING_Y + 2.6f * BaseTutorial.MESSAGE_FONT_SIZE;

    private Image? frame;
    private Text? text;
    private readonly SimpleBounce bounce = SimpleBounce.Pop(0.3f);

    public static MessageBox? Instance => State.messageBox is { IsDestroyed: false } box ? box : null;

    public Text? Text => text;

    public RectTransform Rect => UiFactory.RectOf(SceneObject);

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Set while the card stands over a board the player must see whole: the page then frames the board below it.</summary>
    public bool KeepsBoardClear { get; private set; }

    /// <summary>Builds the card, hidden, on the game page.</summary>
    public static MessageBox Create(SceneObject page)
    {
        var root = UiFactory.Child(page, "Message Box");
        UiFactory.RectOf(root).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(WIDTH, MIN_HEIGHT));
        var box = root.AddComponent<MessageBox>();
        box.frame = UiFactory.Panel(root, "Frame", UiFactory.Cream, 44f, withShadow: true);
        box.frame.RectTransform.Stretch();
        box.frame.RaycastTarget = false;
        var edge = UiFactory.Panel(box.frame.SceneObject, "Rim", UiFactory.Shade(UiFactory.Cream, 0.86f), 44f);
        edge.RectTransform.Stretch(0f, 0f, 0f, 0f);
        edge.RaycastTarget = false;
        var face = UiFactory.Panel(box.frame.SceneObject, "Face", UiFactory.Cream, 40f);
        face.RectTransform.Stretch(6f, 6f, 12f, 6f);
        face.RaycastTarget = false;
        box.text = UiFactory.Label(root, "Text", "", BaseTutorial.MESSAGE_FONT_SIZE, UiFactory.CardInk, bold: true);
        box.text.RectTransform.Stretch(PADDING_X, PADDING_X, PADDING_Y, PADDING_Y);
        box.text.RichText = true;
        box.text.WordWrap = true;
        box.text.Alignment = TextAnchor.MiddleCenter;
        box.bounce.Init(root.Transform);
        State.messageBox = box;
        root.SetActive(false);
        return box;
    }

    protected override void OnDestroy()
    {
        bounce.Clear();
        if (State.messageBox == this) State.messageBox = null;
    }

    /// <summary>Shows the text at that size with a pop; the card grows to the text's height.</summary>
    public void Activate(string message, float fontSize, bool keepBoardClear = false)
    {
        if (text == null) return;
        KeepsBoardClear = keepBoardClear;
        text.Value = message;
        text.FontSize = fontSize;
        SceneObject.SetActive(true);
        var rect = Rect;
        rect.SizeDelta = new Vector2(WIDTH, MIN_HEIGHT);
        var height = MathF.Max(MIN_HEIGHT, text.PreferredHeight + 2f * PADDING_Y);
        rect.SizeDelta = new Vector2(WIDTH, height);
        bounce.Bounce();
    }

    /// <summary>Puts the card on the tutorial overlay, above its dark layer (no placeholder, no fade).</summary>
    public void ActivateTutorial() => TutorialCanvasController.ActivateTutorialCanvas(Rect, keepPlace: false, fade: false);

    public void Disable()
    {
        KeepsBoardClear = false;
        bounce.Clear();
        SceneObject.Transform.LocalScale = Vector3.One;
        SceneObject.SetActive(false);
    }
}
