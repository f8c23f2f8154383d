/*
 * Builds, fills and animates the reward popup. Display is the way in: it stores the caller's
 * callback, has Rebuild make one item per preview, then either replays the show animation on an
 * open page or asks UIController to show it. A release of the pointer hides the page, and the hide
 * animation ends in Closed, which runs the stored callbacks. Every running tween is kept in one
 * shared list, so that a new show, a hide, a rebuild or destruction can stop what was playing
 * before it touches the items.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Progression.Rewards;

/// <summary>
/// The popup after a grant: each item fades and bounces in one after another, then "TAP TO CLAIM"; a tap
/// anywhere closes it and runs the callers' close callbacks. Several grants shown while it is open each
/// keep their own callback, run in order when it closes.
/// </summary>
public sealed class UIRewardsConfirmation : UIPage, IPointerDownHandler, IPointerUpHandler, IPopupWindow
{
    public const int SORTING_ORDER = 200;
    public const string DEFAULT_ITEM_TEMPLATE = "RewardPreviewItem";
    public const string TAP_TO_CLAIM = "TAP TO CLAIM";

    /// <summary>
    /// Emptied only in Closed. If a new Display kills a hide that is still playing, the callbacks
    /// already waiting stay here and run at the next close, ahead of the new one.
    /// </summary>
    private readonly List<SimpleCallback> closeCallbacks = new();
    private readonly List<UIRewardPreviewBehavior> items = new();
    /// <summary>
    /// Holds follow-up tweens too: each completion handler adds the tween it starts, so KillTweens
    /// also reaches the later steps of a bounce.
    /// </summary>
    private readonly List<TweenCase> tweens = new();
    private UIFadeAnimation? fade;
    /// <summary>
    /// True from the start of the show animation until the start of the hide animation, so it is
    /// already false while the items are still fading out. IsOpened reads the canvas instead.
    /// </summary>
    private bool isOpen;

    public Image? backgroundImage { get; private set; }
    public RectTransform? rewardsContainerTransform { get; private set; }
    public GridLayoutGroup? rewardsGridLayoutGroup { get; private set; }
    public string rewardUIPrefab { get; set; } = DEFAULT_ITEM_TEMPLATE;
    public Text? tapToClaimText { get; private set; }
    public string? defaultRewardSprite { get; set; } = "star";
    public string? displayAudioClip { get; set; } = Frame.Audio.GameSounds.ACTION_DONE;
    /// <summary>
    /// Multiplies the scale that RewardsGridLayout gives for the item count; 1 leaves that scale
    /// unchanged.
    /// </summary>
    public float rewardItemScale { get; set; } = 1f;

    public IReadOnlyList<UIRewardPreviewBehavior> Items => items;
    public bool IsOpened => canvas?.Enabled ?? false;

    public static UIRewardsConfirmation Create(Transform parent)
    {
        // Rebuild falls back to the default template, so it has to be registered before the first
        // Display. Repeated calls do no harm, because a registered name is skipped.
        RegisterTemplate(EngineHost.Current.Templates);
        var obj = UiFactory.PageObject(parent, "UIRewardsConfirmation", SORTING_ORDER);
        var page = obj.AddComponent<UIRewardsConfirmation>();
        page.Build();
        return page;
    }

    private void Build()
    {
        backgroundImage = UiFactory.Panel(SceneObject, "Background", UiFactory.Dim.WithAlpha(0.78f));
        backgroundImage.RectTransform.Stretch();
        // The glow, the title and the tap text are taken out of hit testing so that they do not
        // catch the tap meant for the page.
        UiFactory.Disc(SceneObject, "Glow", UiFactory.GoldLight.WithAlpha(0.12f), 760f, new Vector2(0f, 80f)).RaycastTarget = false;
        var title = UiFactory.Title(SceneObject, "Title", "YOU GOT", 110f);
        title.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 560f), new Vector2(900f, 160f));
        title.RaycastTarget = false;
        var container = UiFactory.Child(SceneObject, "Rewards");
        rewardsContainerTransform = UiFactory.RectOf(container).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(1000f, 760f));
        // The cell size is left unset here because it depends on the number of items;
        // PlayShowAnimation sets it on each show.
        rewardsGridLayoutGroup = container.AddComponent<GridLayoutGroup>();
        rewardsGridLayoutGroup.Spacing = new Vector2(30f, 30f);
        rewardsGridLayoutGroup.ChildAlignment = TextAnchor.MiddleCenter;
        tapToClaimText = UiFactory.Title(SceneObject, "Tap To Claim", TAP_TO_CLAIM, 64f);
        tapToClaimText.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, -480f), new Vector2(900f, 100f));
        tapToClaimText.RaycastTarget = false;
    }

    /// <summary>The default item: a cream card with the icon above its text.</summary>
    public static void RegisterTemplate(TemplateRegistry templates)
    {
        if (templates.Contains(DEFAULT_ITEM_TEMPLATE)) return;
        templates.Register(DEFAULT_ITEM_TEMPLATE, obj => BuildItem<UIRewardPreviewBehavior>(obj));
    }

    /// <summary>Builds the default item's card on <paramref name="obj"/> with the item behaviour of a reward kind.</summary>
    public static T BuildItem<T>(SceneObject obj) where T : UIRewardPreviewBehavior, new()
    {
        UiFactory.RectOf(obj).SizeDelta = new Vector2(300f, 300f);
        // The group sits on the item's root, so one alpha fades card, icon and text together.
        var group = obj.AddComponent<CanvasGroup>();
        var card = UiFactory.Card(obj, "Card", new Vector2(300f, 300f), UiFactory.Cream, 48f);
        card.RectTransform.Stretch(12f, 12f, 12f, 12f);
        card.RaycastTarget = false;
        var icon = UiFactory.Panel(card.SceneObject, "Icon", Color.White);
        icon.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -105f), new Vector2(150f, 150f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UiFactory.Title(card.SceneObject, "Text", "", 54f);
        text.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(260f, 80f));
        text.BestFit = true;
        text.MinFontSize = 28f;
        text.RaycastTarget = false;
        // The behaviour is added last and handed the parts just built. Rebuild looks it up by the
        // base type, so a reward kind can pass its own subclass as T and keep this card.
        var behavior = obj.AddComponent<T>();
        behavior.image = icon;
        behavior.text = text;
        behavior.canvasGroup = group;
        return behavior;
    }

    /// <summary>Shows the previews; false (and nothing shown) with no previews or no popup page in the scene.</summary>
    public static bool Display(IReadOnlyList<IRewardPreview> previews, SimpleCallback? closeCallback = null)
    {
        // On each false return the callback is neither stored nor run, so the caller has to carry
        // on by itself.
        if (previews.Count == 0) return false;
        if (UIController.Instance == null || !UIController.HasPage<UIRewardsConfirmation>()) return false;
        var page = UIController.GetPage<UIRewardsConfirmation>();
        if (page == null) return false;
        if (closeCallback != null) page.closeCallbacks.Add(closeCallback);
        // The items must exist before the animation starts, since it takes the layout and the
        // delays from their count. Rebuilding replaces the items of an earlier grant, while that
        // grant's callback stays queued.
        page.Rebuild(previews);
        if (page.isOpen) page.PlayShowAnimation();
        else UIController.ShowPage(page);
        return true;
    }

    private void Rebuild(IReadOnlyList<IRewardPreview> previews)
    {
        ClearItems();
        var templates = EngineHost.Current.Templates;
        // OrderBy is stable, so previews with the same SortingOrder keep the order in which they
        // were passed.
        foreach (var preview in previews.OrderBy(p => p.SortingOrder))
        {
            // A custom template counts only when its name is not empty and is registered;
            // otherwise the page's rewardUIPrefab is used.
            var template = preview.GetCustomUIPrefab() is { Length: > 0 } custom && templates.Contains(custom) ? custom : rewardUIPrefab;
            var obj = templates.Instantiate(template, rewardsContainerTransform!.Transform);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            obj.Transform.LocalScale = Vector3.One;
            var behavior = obj.GetComponent<UIRewardPreviewBehavior>();
            // An instance without the behaviour cannot show a preview, so it is dropped and takes
            // no cell or delay in the layout.
            if (behavior == null) { SceneObject.Destroy(obj); continue; }
            behavior.Init(preview, defaultRewardSprite);
            items.Add(behavior);
        }
    }

    public override void Init() => fade = new UIFadeAnimation(SceneObject);

    public override void PlayShowAnimation()
    {
        // Tweens from an earlier show or hide would fight over the same alpha and scale, and a
        // pending Closed would shut the popup that is opening now.
        KillTweens();
        // Set before the items have appeared, so a tap during the intro already closes the popup.
        isOpen = true;
        fade?.Show(immediately: true);
        var n = items.Count;
        var (cell, scale) = RewardsGridLayout.For(n);
        if (rewardsGridLayoutGroup != null) rewardsGridLayoutGroup.CellSize = cell;
        var itemScale = scale * rewardItemScale;
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            // The layout scale goes on the item's root and the bounce below on its image, so
            // neither overwrites the other.
            item.Transform.LocalScale = new Vector3(itemScale, itemScale, 1f);
            var delay = RewardsGridLayout.ItemDelay(i);
            if (item.CanvasGroup != null)
            {
                // Set to zero at once, so the item stays invisible while its delay runs.
                item.CanvasGroup.Alpha = 0f;
                tweens.Add(item.CanvasGroup.DOFade(1f, 0.45f, delay, unscaledTime: true));
            }
            if (item.Image != null)
            {
                var t = item.Image.Transform;
                t.LocalScale = Vector3.One;
                // The bounce goes 1 to 1.1 in 0.15 s, to 0.95 in 0.2 s and back to 1 in 0.1 s:
                // 0.45 s in all, the same as the fade. Each step starts when the one before it
                // completes.
                tweens.Add(t.DOScale(1.1f, 0.15f, delay, unscaledTime: true).SetEasing(Ease.Type.SineOut).OnComplete(() =>
                    tweens.Add(t.DOScale(0.95f, 0.2f, unscaledTime: true).OnComplete(() =>
                        tweens.Add(t.DOScale(1f, 0.1f, unscaledTime: true).SetEasing(Ease.Type.SineOut))))));
            }
        }
        if (tapToClaimText != null)
        {
            tapToClaimText.Color = tapToClaimText.Color.WithAlpha(0f);
            tweens.Add(tapToClaimText.DOFade(1f, 0.2f, RewardsGridLayout.TapToClaimDelay(n), unscaledTime: true).SetEasing(Ease.Type.CubicInOut));
        }
        if (!string.IsNullOrEmpty(displayAudioClip)) UISounds.Play(displayAudioClip);
        UIController.OnPageOpened(this);
    }

    /// <summary>Takes the press, so that its release closes the popup.</summary>
    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e)
    {
        // A second tap while the popup is already hiding is ignored, so the close does not start
        // twice.
        if (!isOpen) return;
        UISounds.PlayButton();
        UIController.HidePage(this);
    }

    public override void PlayHideAnimation()
    {
        KillTweens();
        isOpen = false;
        foreach (var item in items)
        {
            if (item.CanvasGroup != null) tweens.Add(item.CanvasGroup.DOFade(0f, 0.28f, unscaledTime: true));
            if (item.Image != null)
            {
                var t = item.Image.Transform;
                // Waits 0.1 s, stretches for 0.05 s, then flattens to zero height in 0.15 s. That
                // adds up to the 0.3 s after which Closed runs; a longer animation here needs a
                // longer delay there.
                tweens.Add(t.DOScaleY(1.1f, 0.05f, 0.1f, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() =>
                    tweens.Add(t.DOScaleY(0f, 0.15f, unscaledTime: true).SetEasing(Ease.Type.SineOut))));
            }
        }
        if (tapToClaimText != null) tweens.Add(tapToClaimText.DOFade(0f, 0.2f, unscaledTime: true));
        // With no items there is nothing to wait for, so the page closes at once.
        if (items.Count == 0) Closed();
        else tweens.Add(Tween.DelayedCall(0.3f, Closed, unscaledTime: true));
    }

    private void Closed()
    {
        // The callbacks are copied and the list cleared before any of them runs, so a callback
        // that calls Display again queues its own callback for the next close instead of changing
        // the list being walked.
        var callbacks = closeCallbacks.ToArray();
        closeCallbacks.Clear();
        fade?.Hide(immediately: true);
        // The page is hidden and reported closed before the callbacks run, so they start with this
        // popup out of the way.
        UIController.OnPageClosed(this);
        foreach (var callback in callbacks) callback();
    }

    private void KillTweens()
    {
        foreach (var t in tweens) t.KillActive();
        tweens.Clear();
    }

    private void ClearItems()
    {
        // The tweens go first because they act on the objects destroyed next.
        KillTweens();
        foreach (var item in items) SceneObject.Destroy(item.SceneObject);
        items.Clear();
    }

    /// <summary>
    /// Stopping the tweens also cancels a pending Closed, which would otherwise run on a destroyed
    /// page.
    /// </summary>
    protected override void OnDestroy() => ClearItems();
}
