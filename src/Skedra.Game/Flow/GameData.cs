using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Flow;

/// <summary>The game settings the designers set (content/game.json) plus the level content it names.</summary>
public sealed class GameData
{
    public const string FileName = "game.json";

    /// <summary>The game data in force, set by the "Game Settings" start-up module.</summary>
    public static GameData? Data { get; set; }

    public int reviveExtraSeconds { get; set; } = 20;
    public int reviveDuration { get; set; } = 4;
    public CurrencyAmount defaultReward { get; set; } = new(CurrencyType.Coins, 20);

    /// <summary>Level store and block visuals, loaded from the board content files.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public BoardContent? Board { get; set; }

    public LevelDatabase? LevelDatabase => Board?.LevelDatabase;
    public int ReviveExtraSeconds => reviveExtraSeconds;
    public int ReviveDuration => reviveDuration;
    public CurrencyAmount DefaultReward => defaultReward;

    private static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>
    /// Reads the settings and the board content from a content folder. A broken settings file logs its fault
    /// and keeps the defaults; broken board content logs every fault and leaves <see cref="Board"/> empty.
    /// </summary>
    public static GameData Load(string contentRoot)
    {
        var data = new GameData();
        var path = Path.Combine(contentRoot, FileName);
        if (File.Exists(path))
        {
            try
            {
                data = JsonSerializer.Deserialize<GameData>(File.ReadAllText(path), options) ?? new GameData();
            }
            catch (JsonException e)
            {
                Log.Error($"{FileName}: {e.Message}; using the default game settings.");
            }
        }
        var board = BoardContentLoader.Load(contentRoot);
        if (board.Value != null) data.Board = board.Value;
        else foreach (var error in board.Errors) Log.Error(error);
        return data;
    }
}
