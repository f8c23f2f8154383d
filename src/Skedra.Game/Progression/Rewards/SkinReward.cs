/*
 * Unlocks one skin by its ID through SkinController and reports itself spent once that skin is
 * unlocked, which makes a RewardsHolder hide the offer.
 */
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.Rewards;

/// <summary>A skin, selected on grant unless told otherwise; hidden once the player owns it.</summary>
[RegisterReward(typeof(SkinRewardView))]
public sealed class SkinReward : Reward
{
    public const int PREVIEW_SORTING_ORDER = 0;
    public const string PREVIEW_TEXT = "NEW SKIN!";

    public string skinID { get; set; } = "";
    public bool autoSelect { get; set; } = true;

    public override void ApplyReward() => SkinController.Instance?.UnlockSkin(skinID, autoSelect);

    /// <summary>
    /// Without a controller the answer is false, so the offer stays visible.
    /// </summary>
    public override bool CheckDisableState() => SkinController.Instance is { } c && c.IsSkinUnlocked(skinID);

    public override IReadOnlyList<IRewardPreview> GetRewardPreviews()
    {
        var skin = SkinController.Instance?.GetSkinData(skinID);
        // An unknown skin gives a null icon, and the popup item then uses its default sprite.
        return new IRewardPreview[] { new RewardPreview(skin?.PreviewSprite, PREVIEW_TEXT, PREVIEW_SORTING_ORDER) };
    }
}
