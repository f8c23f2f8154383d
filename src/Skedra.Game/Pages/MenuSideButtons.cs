/*
 * Builds a column of round buttons near the parent's top-right corner and animates them into
 * place. Create makes the root object and runs Build, which sends each button through Round; Round
 * also records its rectangle and resting position in slots. SlideIn walks slots later, so it
 * depends on Build having run. The store and gift openers are kept in the GamePagesState service
 * of the current GameContext, not on the component, and SlideIn reads them to decide which of
 * those two buttons are active.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Pages;

/// <summary>
/// The menu's column of round buttons at the right edge: skins, and places for the coin store and gift
/// codes. A button shows only once something opens it. They slide in from beyond the edge when the menu shows.
/// </summary>
[StaticUnload]
public sealed class MenuSideButtons : Component
{
    private static GamePagesState State => GameContext.Current.Service<GamePagesState>();

    public const float SLIDE_OFFSET = 300f;
    public const float BUTTON_SIZE = 150f;

    /// <summary>
    /// Filled by Round in creation order (store, skins, gift), which sets the slide-in order. It
    /// differs from the order on screen, where skins is at the top.
    /// </summary>
    private readonly List<(RectTransform rect, Vector2 rest)> slots = new();
    /// <summary>
    /// Slides started by the latest SlideIn, kept so that the next call can stop them.
    /// </summary>
    private readonly List<TweenCase> tweens = new();

    /// <summary>Opens the coin store; the button stays hidden while nothing is set.</summary>
    public static Action? OpenStore { get => State.OpenStore; set => State.OpenStore = value; }
    /// <summary>Opens the gift-code view; the button stays hidden while nothing is set.</summary>
    public static Action? OpenGiftCode { get => State.OpenGiftCode; set => State.OpenGiftCode = value; }

    public Button? SkinsButton { get; private set; }
    public Button? StoreButton { get; private set; }
    public Button? GiftCodeButton { get; private set; }

    public static MenuSideButtons Create(SceneObject parent)
    {
        var root = UiFactory.Child(parent, "Side Buttons");
        UiFactory.RectOf(root).Stretch();
        var buttons = root.AddComponent<MenuSideButtons>();
        buttons.Build(root);
        return buttons;
    }

    private void Build(SceneObject root)
    {
        StoreButton = Round(root, "Store", "SHOP", UiFactory.Orange, 1, face =>
        {
            var coin = UiFactory.CoinIcon(face, "Coin", 78f);
            UiFactory.RectOf(coin).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(78f, 78f));
        });
        SkinsButton = Round(root, "Skins", "SKINS", UiFactory.Purple, 0, face =>
        {
            var colours = new[] { UiFactory.Red, UiFactory.Gold, UiFactory.Blue, UiFactory.Green };
            for (var i = 0; i < 4; i++)
            {
                var block = UiFactory.Panel(face, "Block", colours[i], 10f);
                block.RaycastTarget = false;
                // Lays the four blocks out two by two: i % 2 picks the column and i / 2 the row,
                // each 20 units either side of the centre (0, 14). Block 3 lands at (20, 34);
                // blocks of 34 on a pitch of 40 leave gaps of 6.
                block.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2((i % 2 - 0.5f) * 40f, 14f + (i / 2 - 0.5f) * 40f), new Vector2(34f, 34f));
            }
        });
        GiftCodeButton = Round(root, "GiftCodeEntryButton", "GIFT", UiFactory.Green, 2, face =>
        {
            var box = UiFactory.Panel(face, "Box", UiFactory.Red, 8f);
            box.RaycastTarget = false;
            box.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(64f, 48f));
            var lid = UiFactory.Panel(face, "Lid", UiFactory.Shade(UiFactory.Red, 0.85f), 6f);
            lid.RaycastTarget = false;
            lid.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 36f), new Vector2(76f, 20f));
            var ribbon = UiFactory.Panel(face, "Ribbon", UiFactory.Gold, 3f);
            ribbon.RaycastTarget = false;
            ribbon.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(14f, 70f));
        });
        SkinsButton.OnClick.Add(() => Open(() => UIController.ShowPage<Progression.SkinStore.UISkinStore>()));
        // The lambda reads OpenStore when pressed, so an opener set or replaced after Build still
        // takes effect. The gift button works the same way.
        StoreButton.OnClick.Add(() => Open(OpenStore));
        GiftCodeButton.OnClick.Add(() => Open(OpenGiftCode));
    }

    /// <summary>
    /// The setters go through GameContext.Current, so a context must still be present when this
    /// runs.
    /// </summary>
    public static void UnloadStatic()
    {
        OpenStore = null;
        OpenGiftCode = null;
    }

    /// <summary>
    /// Plays the click sound first, then runs the opener; with a null opener the press is just a
    /// sound.
    /// </summary>
    private static void Open(Action? open)
    {
        UISounds.PlayButton();
        open?.Invoke();
    }

    private Button Round(SceneObject root, string name, string caption, Color color, int slot, Action<SceneObject> icon)
    {
        var button = UiFactory.RoundButton(root, name, color, BUTTON_SIZE, out var face);
        // Slots are 210 units apart, the button's 150 plus a gap of 60: slot 0 rests at (-105,
        // -360), slot 1 at (-105, -570), slot 2 at (-105, -780). The positions are fixed, so a
        // hidden store button leaves its place empty between the other two.
        var rest = new Vector2(-BUTTON_SIZE * 0.5f - 30f, -360f - slot * (BUTTON_SIZE + 60f));
        var rect = UiFactory.RectOf(button.SceneObject).PlaceAt(new Vector2(1f, 1f), rest, new Vector2(BUTTON_SIZE, BUTTON_SIZE));
        icon(face.SceneObject);
        var label = UiFactory.Title(face.SceneObject, "Caption", caption, 34f);
        label.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(BUTTON_SIZE + 20f, 44f));
        slots.Add((rect, rest));
        return button;
    }

    /// <summary>Shows the buttons that have something to open and slides them in one after another.</summary>
    public void SlideIn()
    {
        // Slides left from an earlier call are stopped before the buttons are moved, otherwise old
        // and new tweens would both write the same positions.
        foreach (var t in tweens) t.KillActive();
        tweens.Clear();
        StoreButton?.SceneObject.SetActive(OpenStore != null);
        GiftCodeButton?.SceneObject.SetActive(OpenGiftCode != null);
        var i = 0;
        foreach (var (rect, rest) in slots)
        {
            // Skipping without raising i keeps the stagger even: delays are 0.1, 0.18 and 0.26
            // seconds with three buttons showing, and a hidden one adds no pause.
            if (!rect.SceneObject.ActiveSelf) continue;
            rect.AnchoredPosition = rest + new Vector2(SLIDE_OFFSET, 0f);
            tweens.Add(rect.DOAnchoredPosition(rest, 0.35f, 0.1f + i * 0.08f, unscaledTime: true).SetEasing(Ease.Type.BackOut));
            i++;
        }
    }
}
