using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// A store offer sold through the purchase layer (a starter pack): its name, what it holds (one line per
/// reward, drawn from the item's reward set) and its <see cref="IAPButton"/>. A once-only offer hides after it
/// was bought or once a reward of it can no longer be given (its skin is owned).
/// </summary>
public sealed class IAPOfferCard : Component
{
    public const float WIDTH = 990f;
    public const float HEIGHT = 460f;
    public const string ONCE_RIBBON = "ONE-TIME OFFER";

    public IAPItem? Item { get; private set; }
    public IAPButton? Button { get; private set; }
    public RectTransform? Card { get; private set; }

    /// <summary>Only the starter pack is sold once per player.</summary>
    public bool IsOncePerPlayer => Item?.productKeyType == ProductKeyType.StarterPack;

    /// <summary>Whether the offer is still for sale to this player.</summary>
    public bool IsOffered => Item != null && !(IsOncePerPlayer && ((Item.save?.TimesPurchased ?? 0) > 0 || Item.IsRewardUnavailable()));

    /// <summary>Coins the offer gives, for the coins flying to the balance.</summary>
    public int Coins => Item?.GetRewardsSet()?.Rewards.OfType<CurrencyReward>().Sum(r => r.GetAmount(CurrencyType.Coins)) ?? 0;

    public static IAPOfferCard Build(SceneObject list, IAPItem item, string title)
    {
        var root = UiFactory.Child(list, "Offer " + item.productKeyType);
        UiFactory.RectOf(root).SizeDelta = new Vector2(WIDTH, HEIGHT);
        var offer = root.AddComponent<IAPOfferCard>();
        offer.Item = item;

        var card = UiFactory.Card(root, "Card", new Vector2(WIDTH, HEIGHT - 30f), UiFactory.Cream, 56f);
        card.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, (HEIGHT - 30f) / 2f), new Vector2(WIDTH, HEIGHT - 30f));
        offer.Card = card.RectTransform;
        var c = card.SceneObject;
        var band = UiFactory.Panel(c, "Band", UiFactory.Shade(UiFactory.HeartRed, 0.92f), 56f);
        band.RectTransform.PlaceAt(new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(340f, HEIGHT - 30f));

        // The art: the skin's swatch (if the pack has one) with a heap of coins in front.
        var art = UiFactory.Child(c, "Art");
        UiFactory.RectOf(art).PlaceAt(new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(300f, 300f));
        var skin = item.rewardsSet?.Rewards.OfType<SkinReward>().FirstOrDefault();
        if (skin != null && SkinController.Instance?.GetSkinData(skin.skinID) is LevelSkinData look)
        {
            var swatch = UiFactory.Child(art, "Skin");
            UiFactory.RectOf(swatch).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-30f, 40f), new Vector2(190f, 190f));
            SkinSwatch.Build(swatch, look, 190f);
            swatch.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);
        }
        var heap = UiFactory.Child(art, "Coins");
        UiFactory.RectOf(heap).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(40f, -70f), new Vector2(200f, 150f));
        UIStore.CoinStack(heap, 6, 70f);

        var name = UiFactory.Title(c, "Title", title, 62f);
        name.RectTransform.PlaceAt(new Vector2(0f, 1f), new Vector2(380f + 280f, -75f), new Vector2(560f, 80f));
        name.Alignment = TextAnchor.MiddleLeft;
        name.BestFit = true;
        var y = -150f;
        foreach (var reward in item.rewardsSet?.Rewards ?? [])
        {
            if (reward == null || !Line(c, reward, y)) continue;
            y -= 62f;
        }

        var buy = UiFactory.PillButton(c, "Buy-" + item.productKeyType, "", UiFactory.Green, new Vector2(300f, 110f), out var label);
        UiFactory.RectOf(buy.SceneObject).PlaceAt(new Vector2(1f, 0f), new Vector2(-185f, 80f), new Vector2(300f, 110f));
        label.FontSize = 42f;
        label.RichText = false;
        var loading = UiFactory.LoadingDots(buy.TargetGraphic!.SceneObject, 20f, 36f);
        // Inactive while its views are assigned: a button enabled without them would warn.
        buy.SceneObject.SetActive(false);
        var button = buy.SceneObject.AddComponent<IAPButton>();
        button.key = item.productKeyType;
        button.backImage = buy.TargetGraphic as Image;
        button.button = buy;
        button.priceText = label;
        button.loadingObject = loading;
        buy.DisabledColor = Color.White;
        button.Bind();
        buy.SceneObject.SetActive(true);
        offer.Button = button;

        if (offer.IsOncePerPlayer)
        {
            var ribbon = UiFactory.Panel(root, "Ribbon", UiFactory.Red, 30f, withShadow: true);
            ribbon.RectTransform.PlaceAt(new Vector2(1f, 1f), new Vector2(-200f, -26f), new Vector2(340f, 64f));
            UiFactory.Title(ribbon.SceneObject, "Text", ONCE_RIBBON, 36f).RectTransform.Stretch();
        }
        return offer;
    }

    /// <summary>Shows or hides the offer as it is still for sale; true when shown.</summary>
    public bool Refresh()
    {
        var offered = IsOffered;
        SceneObject.SetActive(offered);
        if (offered) Button?.UpdateState();
        return offered;
    }

    /// <summary>One reward's line: an icon and its amount; false for a reward the card has no line for.</summary>
    private static bool Line(SceneObject card, Reward reward, float y)
    {
        string text;
        var icon = UiFactory.Child(card, "Icon " + reward.GetType().Name);
        UiFactory.RectOf(icon).PlaceAt(new Vector2(0f, 1f), new Vector2(400f, y), new Vector2(56f, 56f));
        switch (reward)
        {
            case CurrencyReward coins when coins.GetAmount(CurrencyType.Coins) > 0:
                UiFactory.CoinIcon(icon, "Coin", 56f);
                text = coins.GetAmount(CurrencyType.Coins).ToString("N0", CultureInfo.InvariantCulture) + " coins";
                break;
            case SkinReward skin:
                var look = SkinController.Instance?.GetSkinData(skin.skinID) as LevelSkinData;
                if (look != null) SkinSwatch.Build(icon, look, 56f);
                text = CultureInfo.InvariantCulture.TextInfo.ToTitleCase((look?.Name ?? skin.skinID).ToLowerInvariant()) + " skin";
                break;
            case LivesInfiniteModeReward lives:
                UiFactory.HeartIcon(icon, "Heart", 56f);
                text = "Unlimited lives, " + LivesInfiniteModeReward.DurationText(lives.durationInMinutes);
                break;
            case LivesReward lives:
                UiFactory.HeartIcon(icon, "Heart", 56f);
                text = "+" + lives.livesAmount.ToString(CultureInfo.InvariantCulture) + " lives";
                break;
            default:
                SceneObject.Destroy(icon);
                return false;
        }
        var label = UiFactory.Label(card, "Line " + reward.GetType().Name, text, 38f, UiFactory.CardInk, bold: true);
        label.RectTransform.PlaceAt(new Vector2(0f, 1f), new Vector2(450f + 250f, y), new Vector2(500f, 56f));
        label.Alignment = TextAnchor.MiddleLeft;
        label.RichText = false;
        label.BestFit = true;
        return true;
    }
}
