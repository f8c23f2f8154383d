using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>
/// Holds the remote configuration, split into sections once when it is installed. Consumers look
/// up their section by key; an absent or unreadable section gives nothing and they keep their
/// designer values.
/// </summary>
[StaticUnload]
public static class RemoteConfigController
{
    private static Dictionary<string, string>? configData;

    public static bool HasConfig => configData is not null;

    /// <summary>The section keys found in the installed configuration.</summary>
    public static IReadOnlyCollection<string> SectionKeys => configData?.Keys ?? (IReadOnlyCollection<string>)[];

    public static void Init(string? config)
    {
        if (string.IsNullOrEmpty(config))
        {
            Log.Warning("[Remote Config] Remote config is empty or null.");
            return;
        }
        configData = RemoteConfigSections.Split(config);
        Log.Info("[Remote Config] Remote config initialized successfully.");
    }

    /// <summary>The section under <paramref name="key"/> decoded afresh, or null when there is none or it cannot be read.</summary>
    public static T? TryGetConfig<T>(string key) where T : RemoteConfigData, new()
    {
        if (configData is null || !configData.TryGetValue(key, out string? text))
        {
            return null;
        }
        try
        {
            return (T)new T().Parse(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            Log.Error("[Remote Config] Failed to parse config for key '" + key + "'. Please check the format of the remote config data.");
            return null;
        }
    }

    /// <summary>The type's section under its default key.</summary>
    public static T? TryGetConfig<T>() where T : RemoteConfigData, new() => TryGetConfig<T>(new T().Key);

    public static void UnloadStatic() => configData = null;
}
