using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Frame;

namespace Skedra.Game.Flow;

/// <summary>The game settings the designers set (content/game.json) plus the level content it names.</summary>
public sealed class GameData
{
    private static SessionState State => GameContext.Current.Service<SessionState>();

    public const string FileName = "game.json";

    /// <summary>The game data in force, set by the "Game Settings" start-up module.</summary>
    public static GameData? Data { get => State.gameData; set => State.gameData = value; }

    public int reviveExtraSeconds { get; set; } = 20;
    public int reviveDuration { get; set; } = 4;
    public CurrencyAmount defaultReward { get; set; } = new(CurrencyType.Coins, 20);
    public FreeGiftSettings freeGift { get; set; } = new();

    /// <summary>Level store and block visuals, loaded from the board content files.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public BoardContent? Board { get; set; }

    public LevelDatabase? LevelDatabase => Board?.LevelDatabase;
    public int ReviveExtraSeconds => reviveExtraSeconds;
    public int ReviveDuration => reviveDuration;
    public CurrencyAmount DefaultReward => defaultReward;
    public FreeGiftSettings FreeGift => freeGift;

    /// <summary>Reads the settings text; null with the fault (file and field) when it cannot be used.</summary>
    public static GameData? TryParse(string json, out string? error) => ContentJson.TryParse<GameData>(json, FileName, FindProblem, out error);

    private static string? FindProblem(GameData data) =>
        data.reviveExtraSeconds <= 0 ? $"reviveExtraSeconds: must be a positive number of seconds (found {data.reviveExtraSeconds})"
        : data.reviveDuration <= 0 ? $"reviveDuration: must be a positive number of seconds (found {data.reviveDuration})"
        : data.defaultReward is null ? "defaultReward: must be a currency amount"
        : data.defaultReward.amount < 0 ? $"defaultReward.amount: must not be negative (found {data.defaultReward.amount})"
        : null;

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
            if (ContentJson.TryRead<GameData>(path, FindProblem, out string? error) is { } read)
            {
                data = read;
            }
            else
            {
                Log.Error($"{error}; using the default game settings.");
            }
        }
        var board = BoardContentLoader.Load(contentRoot);
        if (board.Value != null) data.Board = board.Value;
        else foreach (var error in board.Errors) Log.Error(error);
        return data;
    }
}
