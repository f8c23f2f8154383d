/*
 * Keeps the installed configuration as raw text per section and decodes a section only when a
 * caller asks for it. Init splits the text and fills configData; TryGetConfig looks a section up
 * there, parses it into a new record and lets that record check itself; Unload drops everything. A
 * section that is missing, unreadable or refused comes back as null, so callers need a fallback
 * value.
 */
using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>The remote configuration of one game, split into sections once when it is installed. Reached through <see cref="RemoteConfigController"/>.</summary>
public sealed class RemoteConfigService
{
    private Dictionary<string, string>? configData;

    public bool HasConfig => configData is not null;

    /// <summary>The section keys found in the installed configuration.</summary>
    public IReadOnlyCollection<string> SectionKeys => configData?.Keys ?? (IReadOnlyCollection<string>)[];

    /// <summary>
    /// configData is assigned only after a successful split, so both early returns leave it as it
    /// was.
    /// </summary>
    public void Init(string? config)
    {
        if (string.IsNullOrEmpty(config))
        {
            Log.Warning("[Remote Config] Remote config is empty or null.");
            return;
        }
        var split = RemoteConfigSections.Split(config);
        if (!split.Succeeded)
        {
            Log.Error($"[Remote Config] Remote config refused, it cannot be split into sections: {split.Error}. The designer values are used.");
            return;
        }
        foreach (string key in split.DuplicateKeys)
        {
            Log.Error($"[Remote Config] The section '{key}' is given more than once; it is refused and the designer values are used.");
        }
        // Ordinal comparison makes section keys case-sensitive: "Shop" and "shop" are two
        // sections.
        configData = new Dictionary<string, string>(split.Sections, StringComparer.Ordinal);
        Log.Info("[Remote Config] Remote config initialized successfully.");
        Log.Info(configData.Count == 0
            ? "[Remote Config] The remote config holds no sections."
            : $"[Remote Config] Sections: {string.Join(", ", configData.Keys.Order(StringComparer.Ordinal))}.");
    }

    /// <summary>The section under <paramref name="key"/> decoded afresh, or null when there is none or it cannot be read.</summary>
    public T? TryGetConfig<T>(string key) where T : RemoteConfigData, new()
    {
        // A missing section is an ordinary case and returns null without a log entry, unlike a
        // damaged one.
        if (configData is null || !configData.TryGetValue(key, out string? text))
        {
            return null;
        }
        T record;
        try
        {
            // Parse is called on a blank T and must return a T: a failed cast is not among the
            // exceptions caught below and would reach the caller.
            record = (T)new T().Parse(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            Log.Error("[Remote Config] Failed to parse config for key '" + key + "'. Please check the format of the remote config data.");
            Log.Warning($"[Remote Config] Section '{key}': {e.Message}");
            return null;
        }
        // One reported problem refuses the whole section; no partly valid record is handed out.
        if (record.FindProblem() is { } problem)
        {
            Log.Error($"[Remote Config] The section '{key}' is refused: {problem}. The designer values are used.");
            return null;
        }
        return record;
    }

    /// <summary>The type's section under its default key.</summary>
    public T? TryGetConfig<T>() where T : RemoteConfigData, new() => TryGetConfig<T>(new T().Key);

    public void Unload() => configData = null;
}
