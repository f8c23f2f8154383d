using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.Rewards;

/// <summary>One item of the confirmation popup: an icon, its text and the group its fade drives.</summary>
public class UIRewardPreviewBehavior : Component
{
    public Image? image { get; set; }
    public Text? text { get; set; }
    public CanvasGroup? canvasGroup { get; set; }
    public IRewardPreview? rewardPreview { get; private set; }

    public Image? Image => image;
    public Text? Text => text;
    public CanvasGroup? CanvasGroup => canvasGroup;

    /// <summary>Shows the preview's icon (the default sprite when it has none) and its text. A skin icon draws the skin's swatch.</summary>
    public void Init(IRewardPreview preview, string? defaultSprite)
    {
        rewardPreview = preview;
        if (image != null)
        {
            var icon = string.IsNullOrEmpty(preview.Icon) ? defaultSprite : preview.Icon;
            if (SkinSwatch.TryBuild(image.SceneObject, icon)) image.Color = Color.Clear;
            else image.SpriteName = icon;
        }
        if (text != null) text.Value = preview.Text;
        OnInitialized();
    }

    public virtual void OnInitialized() { }
}
