namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>The current game's remote configuration (<see cref="GameContext.RemoteConfig"/>), split into sections once when it is installed. Consumers look up their section by key; an absent or unreadable section gives nothing and they keep their designer values.</summary>
[StaticUnload]
public static class RemoteConfigController
{
    private static RemoteConfigService Current => GameContext.Current.RemoteConfig;

    public static bool HasConfig => Current.HasConfig;

    /// <summary>The section keys found in the installed configuration.</summary>
    public static IReadOnlyCollection<string> SectionKeys => Current.SectionKeys;

    public static void Init(string? config) => Current.Init(config);

    /// <summary>The section under <paramref name="key"/> decoded afresh, or null when there is none or it cannot be read.</summary>
    public static T? TryGetConfig<T>(string key) where T : RemoteConfigData, new() => Current.TryGetConfig<T>(key);

    /// <summary>The type's section under its default key.</summary>
    public static T? TryGetConfig<T>() where T : RemoteConfigData, new() => Current.TryGetConfig<T>();

    public static void UnloadStatic() => Current.Unload();
}
