using System.Globalization;
using Skedra.Game.Progression.Rewards;

namespace Skedra.Game.PowerUps;

/// <summary>An amount of one power-up within a reward.</summary>
public sealed class PUData
{
    public PUType powerUpType { get; set; }
    public int amount { get; set; }
}

/// <summary>
/// A reward of power-ups: each entry is added in order. Its previews show each known power-up's drawn icon with
/// "+{amount}" in the rewards confirmation. Built in code; reward sets stored as JSON do not name it yet.
/// </summary>
public sealed class PUReward : Reward
{
    public const string PREVIEW_FORMAT = "+{0}";

    public List<PUData> powerUps { get; set; } = [];

    public override void ApplyReward()
    {
        foreach (var entry in powerUps) PUController.AddPowerUp(entry.powerUpType, entry.amount);
    }

    public override IReadOnlyList<IRewardPreview> GetRewardPreviews()
    {
        var previews = new List<IRewardPreview>();
        if (Skedra.Engine.EngineHost.Exists) UI.PURewardUIBehavior.RegisterTemplate(Skedra.Engine.EngineHost.Current.Templates);
        foreach (var entry in powerUps)
        {
            if (PUController.Database?.powerUps.FirstOrDefault(p => p.Type == entry.powerUpType) is not { } settings) continue;
            previews.Add(new RewardPreview(settings.icon, string.Format(CultureInfo.InvariantCulture, PREVIEW_FORMAT, entry.amount), 0, UI.PURewardUIBehavior.TEMPLATE));
        }
        return previews;
    }
}
