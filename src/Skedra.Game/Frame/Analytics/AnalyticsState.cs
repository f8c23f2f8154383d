using Skedra.Engine;

namespace Skedra.Game.Frame.Analytics;

/// <summary>The analytics of one game: its modules and the listeners of fired events.</summary>
public sealed class AnalyticsState
{
    // AnalyticsController
    internal AnalyticsEventCallback? eventFired;

    // BaseAnalyticsModule
    internal BaseAnalyticsModule[] analyticsModules = Array.Empty<BaseAnalyticsModule>();
}
