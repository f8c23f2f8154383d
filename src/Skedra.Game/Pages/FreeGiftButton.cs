/*
 * Builds the menu's free gift button and leaves its timing, claiming and reward display to a
 * TimerRewardsHolder on the same object; Create only lays out the pill and fills in the holder's
 * fields from the game data.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;

namespace Skedra.Game.Pages;

/// <summary>
/// The menu's free gift under the coin counter: a few coins every few hours (game.json "freeGift"). It reads
/// "FREE" when ready and counts down otherwise; a claim shows the rewards popup, then the coins fly to the counter.
/// </summary>
public static class FreeGiftButton
{
    public const string SAVE_ID = "menu_free_gift";
    public const string ANALYTICS_SOURCE = "free_gift";

    /// <summary>
    /// coinsTarget may be null; it is passed on unchanged as the end point of the coin flight.
    /// </summary>
    public static TimerRewardsHolder Create(SceneObject parent, RectTransform? coinsTarget)
    {
        // Without loaded game data, or without a gift entry in it, the defaults of
        // FreeGiftSettings supply the minutes and the coins.
        var settings = GameData.Data?.FreeGift ?? new FreeGiftSettings();
        var button = UiFactory.PillButton(parent, "Free_Gift", "", UiFactory.Orange, new Vector2(300f, 96f), out var label);
        UiFactory.RectOf(button.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-190f, -215f), new Vector2(300f, 96f));
        var face = (Image)button.TargetGraphic!;
        var icon = UiFactory.CoinIcon(face.SceneObject, "Icon", 64f);
        UiFactory.RectOf(icon).PlaceAt(new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(64f, 64f));
        // The icon is centred 48 from the left edge and 64 wide, so it ends at 80; the left inset
        // of 84 keeps the text clear of it.
        label.RectTransform.Stretch(84f, 18f, 4f, 0f);
        label.FontSize = 40f;
        label.BestFit = true;
        label.MinFontSize = 24f;
        var holder = button.SceneObject.AddComponent<TimerRewardsHolder>();
        holder.saveID = SAVE_ID;
        holder.timerDurationInMinutes = settings.minutes;
        holder.button = button;
        holder.timerText = label;
        holder.fixedWidth = true;
        holder.rewardSet = new RewardsSet(new CurrencyReward(new[] { new CurrencyAmount(CurrencyType.Coins, settings.coins) }, ANALYTICS_SOURCE));
        holder.rewardsView = new List<RewardView>
        {
            new CurrencyRewardView
            {
                spawnCurrencyCloud = true,
                currencyCloudType = CurrencyType.Coins,
                currencyCloudSpawnPoint = UiFactory.RectOf(button.SceneObject),
                currencyCloudTargetPoint = coinsTarget,
            },
        };
        return holder;
    }
}
