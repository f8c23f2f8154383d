using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Online;

namespace Skedra.Game.Progression.Store;

/// <summary>Told when a coin pack was paid and granted: the store page sends its coins flying.</summary>
public static class StorePurchaseEvents
{
    public static Notification<RechargeProductDefinition> Completed => GameContext.Current.Service<StorePurchaseEventsState>().Completed;
}

public sealed class StorePurchaseEventsState
{
    internal readonly Notification<RechargeProductDefinition> Completed = new();
}
