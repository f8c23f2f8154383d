using Skedra.Engine;
using Skedra.Game.Progression.Rewards;

namespace Skedra.Game.PowerUps.UI;

/// <summary>A power-up in the rewards confirmation: the usual card, with the power-up's drawn button face for its icon.</summary>
public sealed class PURewardUIBehavior : UIRewardPreviewBehavior
{
    public const string TEMPLATE = "PowerUpRewardItem";
    private const float ICON_SIZE = 150f;

    public static void RegisterTemplate(TemplateRegistry templates)
    {
        if (!templates.Contains(TEMPLATE)) templates.Register(TEMPLATE, obj => UIRewardsConfirmation.BuildItem<PURewardUIBehavior>(obj));
    }

    /// <summary>The icon name of the preview is a power-up's; it is drawn, not looked up as a sprite.</summary>
    public override void OnInitialized()
    {
        if (image == null || rewardPreview?.Icon is not { Length: > 0 } icon) return;
        image.SpriteName = null;
        image.Color = Color.Clear;
        var color = PUController.Database?.powerUps.FirstOrDefault(p => p.icon == icon)?.BackgroundColor ?? Frame.UiFactory.Purple;
        var face = Frame.UiFactory.Disc(image.SceneObject, "Face", color, ICON_SIZE);
        PUIcons.Create(face.SceneObject, icon, ICON_SIZE * 0.62f, color);
    }
}
