namespace Skedra.Game.Progression.Rewards;

/// <summary>What the confirmation popup shows for one granted item.</summary>
public interface IRewardPreview
{
    /// <summary>A sprite name; "skin:{id}" draws that skin's swatch.</summary>
    string? Icon { get; }
    string Text { get; }
    int SortingOrder { get; }
    /// <summary>A template replacing the popup's default item, or null.</summary>
    string? GetCustomUIPrefab();
}

public sealed class RewardPreview(string? icon, string text, int sortingOrder, string? customPrefab = null) : IRewardPreview
{
    public string? Icon { get; } = icon;
    public string Text { get; } = text;
    public int SortingOrder { get; } = sortingOrder;
    public string? GetCustomUIPrefab() => customPrefab;
}
