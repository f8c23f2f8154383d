using Skedra.Engine;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Pools;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Frame;

/// <summary>
/// Everything one running game owns: the save, the player's identity, currencies, lives, the level
/// session, remote configuration, audio, haptics, pages, pools, tweens and particles. Start-up builds one;
/// the static entry points (<c>SaveController.Save</c>, <c>CurrencyController.Get</c>, <c>LivesSystem.Lives</c>
/// and the rest) are thin facades over <see cref="Current"/>. Features that come later (power-ups, skins,
/// online services) keep their state here as a <see cref="Service{T}"/> instead of adding statics.
/// </summary>
/// <remarks>
/// The current context is the one of the current engine host, and without a host (tools, save tests) the
/// one of the logical flow; the host itself is carried by the flow (<see cref="AsyncLocal{T}"/>), not by the
/// thread and not by the process. One game runs its loop on one thread, so for the shipped game this is
/// the same as a single global; but a test runner moves a test between worker threads across awaits and
/// runs many tests at once, and each of them must keep the game it built. Threads and tasks the game
/// starts inherit the flow of whoever started them, so a save writer still belongs to its game. A
/// thread-static would lose the game at the first await on another thread; a process-wide static would
/// forbid two games in one process, which is exactly what parallel tests are.
/// </remarks>
public sealed class GameContext
{
    private static readonly AsyncLocal<GameContext?> current = new();

    private readonly object serviceGate = new();
    private object?[] services = new object?[ServiceSlots.Count + 8];

    /// <summary>The save system: records, the dirty flag, the writer.</summary>
    public SaveService Save => field ??= new SaveService();

    /// <summary>The player's identity.</summary>
    public UserIdentity User => field ??= new UserIdentity();

    /// <summary>The installed remote configuration, by section.</summary>
    public RemoteConfigService RemoteConfig => field ??= new RemoteConfigService();

    /// <summary>Sound effects, volumes and the listener.</summary>
    public AudioService Audio => field ??= new AudioService();

    /// <summary>Vibration.</summary>
    public HapticService Haptics => field ??= new HapticService();

    /// <summary>The page frame: the page controller, overlay, flying coins, safe area, interface sounds.</summary>
    public PagesState Pages => field ??= new PagesState();

    /// <summary>Pools by name.</summary>
    public PoolsState Pools => field ??= new PoolsState();

    /// <summary>The tween engine.</summary>
    public TweensState Tweens => field ??= new TweensState();

    /// <summary>Particle effects and floating texts.</summary>
    public ParticlesState Particles => field ??= new ParticlesState();

    /// <summary>Scene music.</summary>
    public MusicState Music => field ??= new MusicState();

    /// <summary>The start-up: root initializer, loading screen and its tasks, system messages, consent.</summary>
    public StartupState Startup => field ??= new StartupState();

    /// <summary>Analytics modules and event listeners.</summary>
    public AnalyticsState Analytics => field ??= new AnalyticsState();

    /// <summary>Why the game is paused, and the scale it runs at otherwise.</summary>
    public GameTimeScaleState TimeScale => field ??= new GameTimeScaleState();

    /// <summary>
    /// The game of the current engine host, or without a host (tools, save tests) of this flow; the first use
    /// where there is none starts a fresh one there.
    /// </summary>
    public static GameContext Current
    {
        get
        {
            var host = EngineHost.Exists ? EngineHost.Current : null;
            if (host?.Application is GameContext bound)
            {
                return bound;
            }
            var context = current.Value ?? Start();
            if (host is not null)
            {
                host.Application = context;
            }
            return context;
        }
    }

    /// <summary>True when there is a context already (on the current host, or in this flow).</summary>
    public static bool Exists => (EngineHost.Exists && EngineHost.Current.Application is GameContext) || current.Value is not null;

    /// <summary>Starts a fresh game in this flow and on its engine host (start-up, a restart, a test); the previous one is left to itself.</summary>
    public static GameContext Start()
    {
        var created = new GameContext();
        Enter(created);
        return created;
    }

    /// <summary>Makes <paramref name="context"/> current in this flow and on its engine host.</summary>
    public static void Enter(GameContext context)
    {
        current.Value = context;
        if (EngineHost.Exists)
        {
            EngineHost.Current.Application = context;
        }
    }

    /// <summary>
    /// The context's one <typeparamref name="T"/>, created on first use. The frame's own services have the
    /// properties above; every system of a folder above the frame (currencies, lives, the level session,
    /// power-ups, skins, rewards, online services) lives here, so the frame never depends on them, a feature
    /// folder adds no static state, and a new game (or a test) starts them all fresh.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        int slot = ServiceSlots.Of<T>.Index;
        var all = services;
        if (slot < all.Length && all[slot] is T found)
        {
            return found;
        }
        lock (serviceGate)
        {
            if (slot >= services.Length)
            {
                Array.Resize(ref services, Math.Max(slot + 1, services.Length * 2));
            }
            if (services[slot] is not T service)
            {
                service = new T();
                services[slot] = service;
            }
            return service;
        }
    }

    /// <summary>Puts a configured <typeparamref name="T"/> in place before anyone asks for it (start-up, tests).</summary>
    public void SetService<T>(T service) where T : class
    {
        int slot = ServiceSlots.Of<T>.Index;
        lock (serviceGate)
        {
            if (slot >= services.Length)
            {
                Array.Resize(ref services, Math.Max(slot + 1, services.Length * 2));
            }
            services[slot] = service;
        }
    }

    /// <summary>One small number per service type, so that a lookup is an array index.</summary>
    private static class ServiceSlots
    {
        private static int count;

        public static int Count => Volatile.Read(ref count);

        public static class Of<T>
        {
            public static readonly int Index = Interlocked.Increment(ref count) - 1;
        }
    }
}
