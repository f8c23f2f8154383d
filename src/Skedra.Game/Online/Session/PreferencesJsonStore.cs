using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>One whole object kept as JSON text under one stored-preferences key. Never throws on bad stored text.</summary>
public static class PreferencesJsonStore<T> where T : class, new()
{
    private static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    public static T Load(string key)
    {
        var text = Preferences.GetString(key);
        if (string.IsNullOrEmpty(text)) return new T();
        try { return JsonSerializer.Deserialize<T>(text, options) ?? new T(); }
        catch (JsonException e)
        {
            Log.Warning($"PreferencesJsonStore: stored value of '{key}' does not parse, starting from defaults. error={e.Message}");
            return new T();
        }
    }

    /// <summary>Stores the object and writes the store at once.</summary>
    public static void Save(string key, T data)
    {
        Preferences.SetString(key, JsonSerializer.Serialize(data, options));
        Preferences.Save();
    }
}
