using System.Text.Json.Serialization;
using Skedra.Game.Content;

namespace Skedra.Game.PowerUps;

/// <summary>The power-ups of the game (content/powerups.json); their order is the order of the buttons.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PUDatabase
{
    public const string FILE_NAME = "powerups.json";

    public List<PUSettings> powerUps { get; set; } = [];

    /// <summary>The sound of a use, unless a power-up has its own; empty for silence.</summary>
    public string activateSound { get; set; } = "";

    /// <summary>Reads the power-up settings text; null with the fault (file, entry and field) when it cannot be used.</summary>
    public static PUDatabase? TryParse(string json, string file, out string? error) => ContentJson.TryParse<PUDatabase>(json, file, FindProblem, out error);

    public static PUDatabase? TryRead(string path, out string? error) => ContentJson.TryRead<PUDatabase>(path, FindProblem, out error);

    private static string? FindProblem(PUDatabase data)
    {
        var seen = new HashSet<PUType>();
        for (int i = 0; i < data.powerUps.Count; i++)
        {
            var entry = data.powerUps[i];
            if (entry == null) return $"powerUps[{i}]: must be an object";
            if (!seen.Add(entry.Type)) return $"powerUps[{i}] ({entry.Type}): the type is already listed";
            if (entry.FindProblem() is { } problem) return $"powerUps[{i}] ({entry.Type}): {problem}";
        }
        return null;
    }
}
