/*
 * Builds a popup's backdrop, card and title ribbon under a page object and animates them. The
 * constructor creates everything; the owning page then calls Show and Hide, each of which runs two
 * animations side by side, a backdrop fade and a card scale. The caller's callback hangs on the
 * scale animation alone.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Pages;

/// <summary>
/// The usual body of a popup page: a dimmed backdrop that fades to its colour and a card that pops in
/// (scale 1.1 then 1) and shrinks out, all in real time.
/// </summary>
internal sealed class PopupParts
{
    /// <summary>
    /// The latest fade, shared by Show and Hide so that a new one replaces the one before.
    /// </summary>
    private TweenCase? backdropCase;

    public PopupParts(SceneObject page, Vector2 cardSize, Color cardColor, string title, Color ribbonColor)
    {
        Backdrop = UiFactory.Panel(page, "Background", UiFactory.Dim);
        Backdrop.RectTransform.Stretch();
        // Taken before Show makes the backdrop transparent, so its alpha remains available as the
        // fade's target.
        BackdropColor = Backdrop.Color;
        var holder = UiFactory.Child(page, "Holder");
        UiFactory.RectOf(holder).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        Card = UiFactory.Card(holder, "Card", cardSize, cardColor, 64f);
        Card.RectTransform.Stretch();
        var ribbon = UiFactory.Card(Card.SceneObject, "Ribbon", new Vector2(cardSize.X * 0.78f, 140f), ribbonColor, 70f);
        ribbon.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(cardSize.X * 0.78f, 140f));
        Title = UiFactory.Title(ribbon.SceneObject, "Title", title, 70f);
        Title.RectTransform.Stretch(20f, 20f, 0f, 0f);
        Title.BestFit = true;
        Title.MinFontSize = 36f;
        // Scales the holder, so the card, its ribbon and whatever pages add to the card move
        // together while the backdrop stays full size.
        Scale = new UIScaleAnimation(holder.Transform);
    }

    public Image Backdrop { get; }
    public Color BackdropColor { get; }
    public Image Card { get; }
    public Text Title { get; }
    public UIScaleAnimation Scale { get; }

    /// <summary>A round red close button at the card's top-right corner.</summary>
    public Button AddCloseButton()
    {
        var close = UiFactory.RoundButton(Card.SceneObject, "Close", UiFactory.Red, 110f, out var face);
        UiFactory.RectOf(close.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(110f, 110f));
        UiFactory.RectOf(UiFactory.CrossIcon(face.SceneObject, "Cross", 52f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
        return close;
    }

    public void FadeBackdrop(float to, float duration)
    {
        // Stops the earlier fade, or a popup closed while still opening would have two tweens
        // pulling its alpha in different directions.
        backdropCase.KillActive();
        backdropCase = Backdrop.DOFade(to, duration, unscaledTime: true);
    }

    public void Show(float backdropDuration, float popDuration, SimpleCallback onOpened)
    {
        // Starts from transparent each time, even if an earlier fade was cut short.
        Backdrop.Color = BackdropColor.WithAlpha(0f);
        FadeBackdrop(BackdropColor.A, backdropDuration);
        Scale.Show(1.1f, popDuration, onCompleted: onOpened);
    }

    /// <summary>
    /// Fade and shrink get the same duration, so the backdrop is gone when onClosed is due.
    /// </summary>
    public void Hide(float duration, SimpleCallback onClosed)
    {
        FadeBackdrop(0f, duration);
        Scale.Hide(1.1f, duration, onCompleted: onClosed);
    }
}
