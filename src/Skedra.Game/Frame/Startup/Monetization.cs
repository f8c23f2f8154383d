/*
 * Holds the monetisation settings and three flags in the current game context's StartupState, so
 * these properties store nothing themselves. MonetizationSDKBehavior calls Init on consent, before
 * it raises StoreManagerInit, so handlers of that event can already read them.
 */
namespace Skedra.Game.Frame.Startup;

/// <summary>The monetisation settings in force, set once consent is settled.</summary>
[StaticUnload]
public static class Monetization
{
    private static StartupState State => GameContext.Current.Startup;

    public static MonetizationSettings? Settings { get => State.monetizationSettings; private set => State.monetizationSettings = value; }

    public static bool IsActive { get => State.monetizationActive; private set => State.monetizationActive = value; }

    public static bool DebugMode { get => State.monetizationDebugMode; private set => State.monetizationDebugMode = value; }

    public static bool VerboseLogging { get => State.monetizationVerboseLogging; private set => State.monetizationVerboseLogging = value; }

    public static void Init(MonetizationSettings settings)
    {
        Settings = settings;
        // The flags are copied here: changing a field of the settings object later shows through
        // Settings but not through these.
        IsActive = settings.isModuleActive;
        DebugMode = settings.debugMode;
        VerboseLogging = settings.verboseLogging;
    }

    public static void UnloadStatic()
    {
        Settings = null;
        IsActive = false;
        DebugMode = false;
        VerboseLogging = false;
    }
}
