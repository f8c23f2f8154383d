using System.Text.Json.Serialization;

namespace Skedra.Game.Progression.Rewards;

/// <summary>Something the game grants: coins, a skin, lives. Stored polymorphically inside a reward set under "kind".</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(CurrencyReward), "currency")]
[JsonDerivedType(typeof(SkinReward), "skin")]
[JsonDerivedType(typeof(LivesReward), "lives")]
[JsonDerivedType(typeof(LivesMaxLivesReward), "maxLives")]
[JsonDerivedType(typeof(LivesInfiniteModeReward), "infiniteLives")]
public abstract class Reward
{
    public abstract void ApplyReward();

    public virtual IReadOnlyList<IRewardPreview> GetRewardPreviews() => Array.Empty<IRewardPreview>();

    /// <summary>True when the reward can no longer be given and its offer is to be hidden.</summary>
    public virtual bool CheckDisableState() => false;
}

/// <summary>Names the view class that shows a reward kind on a holder.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RegisterRewardAttribute(Type viewType) : Attribute
{
    public Type ViewType { get; } = viewType;
}

/// <summary>Reward kind → view kind, read once from the reward classes' markers.</summary>
public static class RewardsMap
{
    private static readonly Lazy<IReadOnlyDictionary<Type, Type>> viewMap = new(() =>
        typeof(Reward).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Reward)) && !t.IsAbstract)
            .Select(t => (t, a: (RegisterRewardAttribute?)Attribute.GetCustomAttribute(t, typeof(RegisterRewardAttribute))))
            .Where(p => p.a != null)
            .ToDictionary(p => p.t, p => p.a!.ViewType));

    public static IReadOnlyDictionary<Type, Type> ViewMap => viewMap.Value;
}

public static class RewardsUtils
{
    /// <summary>The view class of a reward's exact class, or null.</summary>
    public static Type? GetViewTypeFor(Type rewardType) => RewardsMap.ViewMap.TryGetValue(rewardType, out var view) ? view : null;
}
