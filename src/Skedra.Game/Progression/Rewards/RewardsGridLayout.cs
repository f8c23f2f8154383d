using System.Numerics;

namespace Skedra.Game.Progression.Rewards;

/// <summary>The confirmation popup's grid: big cells for a handful of items, smaller ones from seven on.</summary>
public static class RewardsGridLayout
{
    public const int SMALL_FROM = 7;
    public const float ITEM_DELAY_STEP = 0.1f;
    public const float TAP_TO_CLAIM_EXTRA_DELAY = 0.5f;

    public static (Vector2 cellSize, float itemScale) For(int itemCount) =>
        itemCount < SMALL_FROM ? (new Vector2(300f, 300f), 1f) : (new Vector2(200f, 200f), 0.8f);

    /// <summary>Item i fades in after (i + 1) steps.</summary>
    public static float ItemDelay(int index) => (index + 1) * ITEM_DELAY_STEP;

    /// <summary>The "tap to claim" label comes after the last item has begun; at once with no items.</summary>
    public static float TapToClaimDelay(int itemCount) => itemCount == 0 ? 0f : itemCount * ITEM_DELAY_STEP + TAP_TO_CLAIM_EXTRA_DELAY;
}
