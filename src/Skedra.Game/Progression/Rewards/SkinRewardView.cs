/*
 * Puts the preview sprite of a SkinReward's skin on the linked image when the holder initializes
 * the view.
 */
using Skedra.Engine.UI;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.Rewards;

/// <summary>Shows the preview of the skin a reward grants.</summary>
public sealed class SkinRewardView : RewardView
{
    public Image? previewImage { get; set; }

    protected override void OnInitialized()
    {
        if (reward is not SkinReward skinReward || previewImage == null) return;
        var skin = SkinController.Instance?.GetSkinData(skinReward.skinID);
        // An unknown skin ID keeps the sprite the image already had.
        if (skin != null) previewImage.SpriteName = skin.PreviewSprite;
    }
}
