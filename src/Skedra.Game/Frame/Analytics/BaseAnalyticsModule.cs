using Skedra.Engine;

namespace Skedra.Game.Frame.Analytics;

/// <summary>
/// A module that forwards hub events to an analytics service. Events that arrive before the service is
/// ready are kept and replayed in order on <see cref="Init"/>.
/// </summary>
public abstract class BaseAnalyticsModule
{
    private readonly List<Action> eventsBeforeInitialization = new();
    private readonly IReadOnlyDictionary<AnalyticsEventType, Action<IAnalyticsEventData>> handlers;
    private bool isInitialized;

    protected BaseAnalyticsModule()
    {
        handlers = GetHandlers();
        AnalyticsController.EventFired += OnEventFired;
        Log.Info($"[Analytics]: {GetType().Name} created.");
    }

    public bool IsInitialized => isInitialized;

    protected abstract IReadOnlyDictionary<AnalyticsEventType, Action<IAnalyticsEventData>> GetHandlers();

    protected abstract void OnInitialized();

    public void Init()
    {
        if (isInitialized) return;
        isInitialized = true;
        foreach (var call in eventsBeforeInitialization) call();
        eventsBeforeInitialization.Clear();
        OnInitialized();
    }

    public void Detach() => AnalyticsController.EventFired -= OnEventFired;

    private void OnEventFired(AnalyticsEventType type, IAnalyticsEventData data)
    {
        if (!handlers.TryGetValue(type, out var handler)) return;
        if (isInitialized) handler(data);
        else eventsBeforeInitialization.Add(() => handler(data));
    }
}

/// <summary>The analytics modules of this run (the local event log unless turned off); start-up initialises them.</summary>
[Skedra.Game.Frame.StaticUnload]
public static class AnalyticsModules
{
    private static AnalyticsState State => GameContext.Current.Analytics;

    private static BaseAnalyticsModule[] analyticsModules { get => State.analyticsModules; set => State.analyticsModules = value; }

    public static IReadOnlyList<BaseAnalyticsModule> Modules => analyticsModules;

    public static void Register(params BaseAnalyticsModule[] modules) => analyticsModules = analyticsModules.Concat(modules).ToArray();

    public static void Init()
    {
        foreach (var m in analyticsModules) m.Init();
    }

    public static void UnloadStatic()
    {
        foreach (var m in analyticsModules) m.Detach();
        analyticsModules = Array.Empty<BaseAnalyticsModule>();
    }
}
