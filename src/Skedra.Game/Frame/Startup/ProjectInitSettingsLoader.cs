using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Skedra.Engine;
using Skedra.Game.Content;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// Reads the module list from content ("init-settings.json"): an array of objects, each naming
/// its module by the registered name under "module" and carrying that module's settings. An
/// entry that cannot be used is reported (file, entry, field) and left empty, so one bad entry
/// never keeps the save system or the other modules from starting.
/// </summary>
public static class ProjectInitSettingsLoader
{
    public const string FileName = "init-settings.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Registered module classes by their module-list name.</summary>
    public static IReadOnlyDictionary<string, Type> ModuleTypes { get; } = typeof(InitModule).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(InitModule).IsAssignableFrom(t) && t.GetCustomAttribute<RegisterModuleAttribute>() is not null)
        .ToDictionary(t => t.GetCustomAttribute<RegisterModuleAttribute>()!.Path, StringComparer.Ordinal);

    public static ProjectInitSettings LoadFromContent()
    {
        string path;
        try
        {
            path = ContentPaths.File(FileName);
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error($"{FileName}: {e.Message}");
            return new ProjectInitSettings([]);
        }
        if (!File.Exists(path))
        {
            Log.Error($"{FileName}: the file is missing at \"{path}\"");
            return new ProjectInitSettings([]);
        }
        var (settings, errors) = Parse(File.ReadAllText(path));
        foreach (string error in errors)
        {
            Log.Error(error);
        }
        return settings;
    }

    public static (ProjectInitSettings Settings, IReadOnlyList<string> Errors) Parse(string json)
    {
        var errors = new List<string>();
        var modules = new List<InitModule?>();
        JsonNode? root;
        try
        {
            // A key given twice is a fault; a string that is not text is found before any value is read.
            using (var document = JsonText.TryParse(json, new JsonDocumentOptions { AllowDuplicateProperties = false }, out string? parseError))
            {
                if (document is null)
                {
                    errors.Add($"{FileName}: {parseError}");
                    return (new ProjectInitSettings([]), errors);
                }
            }
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            errors.Add($"{FileName}: not valid JSON: {e.Message}");
            return (new ProjectInitSettings([]), errors);
        }

        if (root is not JsonObject rootObject || rootObject["modules"] is not JsonArray entries)
        {
            errors.Add($"{FileName}: modules: an array of modules is required");
            return (new ProjectInitSettings([]), errors);
        }

        for (int i = 0; i < entries.Count; i++)
        {
            modules.Add(ReadEntry(entries[i], i, errors));
        }
        return (new ProjectInitSettings(modules), errors);
    }

    private static InitModule? ReadEntry(JsonNode? entry, int index, List<string> errors)
    {
        if (entry is null)
        {
            return null; // an empty slot of the list
        }
        string where = $"{FileName}: modules[{index}]";
        if (entry is not JsonObject settings)
        {
            errors.Add($"{where}: an object is required");
            return null;
        }
        if (settings["module"] is not JsonValue nameValue || !nameValue.TryGetValue(out string? name))
        {
            errors.Add($"{where}.module: the module's name is required");
            return null;
        }
        if (!ModuleTypes.TryGetValue(name, out var type))
        {
            errors.Add($"{where}.module: \"{name}\" is not a known module ({string.Join(", ", ModuleTypes.Keys.Order(StringComparer.Ordinal))})");
            return null;
        }

        var body = (JsonObject)settings.DeepClone();
        body.Remove("module");
        try
        {
            return (InitModule?)body.Deserialize(type, Options);
        }
        catch (JsonException e)
        {
            errors.Add($"{where} ({name}){(string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : "." + e.Path.TrimStart('$', '.'))}: {e.Message}");
            return null;
        }
    }
}
