namespace Skedra.Game.Frame.Startup;

/// <summary>The monetisation settings in force, set once consent is settled.</summary>
[StaticUnload]
public static class Monetization
{
    public static MonetizationSettings? Settings { get; private set; }

    public static bool IsActive { get; private set; }

    public static bool DebugMode { get; private set; }

    public static bool VerboseLogging { get; private set; }

    public static void Init(MonetizationSettings settings)
    {
        Settings = settings;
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
