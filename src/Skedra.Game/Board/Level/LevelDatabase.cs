using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>
/// The game's level store: authored levels in play order (the list position is the level index), the
/// registries of block effects, gate effects and interactable objects, the map styling per level type,
/// and the level tools' palettes.
/// </summary>
public sealed class LevelDatabase
{
    /// <summary>Draws made at most when a random level is chosen; the last one is taken unchecked.</summary>
    public const int MaxRandomDraws = 101;

    public List<LevelData> Levels { get; set; } = [];

    public List<ElementTypeEditorData> Cells { get; set; } = [];

    public List<EditorColorData> EditorColorData { get; set; } = [];

    public List<LevelBlockEffectData> Effects { get; set; } = [];

    public List<LevelGateEffectData> GateEffects { get; set; } = [];

    public List<LevelInteractableObjectData> InteractableObjects { get; set; } = [];

    public List<MapLevelData> MapLevelDatas { get; set; } = [];

    public int AmountOfLevels => Levels.Count;

    /// <summary>Source of the random level draws; tests give a seeded one.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Gives every registry entry its save record; without a source each gets a fresh, unsaved one.</summary>
    public void Init(IRecordSource? records = null)
    {
        foreach (var entry in Effects)
        {
            entry.Init(records);
        }

        foreach (var entry in GateEffects)
        {
            entry.Init(records);
        }

        foreach (var entry in InteractableObjects)
        {
            entry.Init(records);
        }
    }

    public LevelData? GetLevel(int index) => index >= 0 && index < AmountOfLevels ? Levels[index] : null;

    /// <summary>
    /// The level index to play for a level number: authored levels in order; past them the last
    /// random level again on a replay, else a fresh draw that avoids the last one and unflagged levels.
    /// </summary>
    public int GetRandomLevelIndex(int displayLevelNumber, int lastPlayedLevelNumber, bool replayingLevel)
    {
        if (displayLevelNumber >= 0 && displayLevelNumber < AmountOfLevels)
        {
            return displayLevelNumber;
        }

        if (replayingLevel)
        {
            return lastPlayedLevelNumber;
        }

        if (AmountOfLevels == 0)
        {
            Log.Error("No levels in level database. Please check the LevelDatabase asset.");
            return -1;
        }

        int index = Random.Next(AmountOfLevels);
        for (int draw = 1; draw < MaxRandomDraws && (index == lastPlayedLevelNumber || !Levels[index].UseInRandomizer); draw++)
        {
            index = Random.Next(AmountOfLevels);
        }

        return index;
    }

    /// <summary>A random level flagged for the randomizer (the 101st draw is taken as it is); null without levels.</summary>
    public LevelData? GetRandomLevel()
    {
        if (AmountOfLevels == 0)
        {
            Log.Error("No levels in level database. Please check the LevelDatabase asset.");
            return null;
        }

        int index = Random.Next(AmountOfLevels);
        for (int draw = 1; draw < MaxRandomDraws && !Levels[index].UseInRandomizer; draw++)
        {
            index = Random.Next(AmountOfLevels);
        }

        return Levels[index];
    }

    public LevelBlockEffectData? GetEffectData(BlockEffectType type)
    {
        foreach (var entry in Effects)
        {
            if (entry.Type == type)
            {
                return entry;
            }
        }

        Log.Error($"Effect data for {type} not found in level database. Please check the LevelDatabase asset.");
        return null;
    }

    public LevelGateEffectData? GetEffectData(GateEffectType type)
    {
        foreach (var entry in GateEffects)
        {
            if (entry.Type == type)
            {
                return entry;
            }
        }

        Log.Error($"Effect data for {type} not found in level database. Please check the LevelDatabase asset.");
        return null;
    }

    public LevelInteractableObjectData? GetInteractableObjectData(InteractableObjectType type)
    {
        foreach (var entry in InteractableObjects)
        {
            if (entry.Type == type)
            {
                return entry;
            }
        }

        Log.Error($"Interactable object data for {type} not found in level database. Please check the LevelDatabase asset.");
        return null;
    }

    public MapLevelData? GetMapLevelData(LevelType levelType)
    {
        foreach (var entry in MapLevelDatas)
        {
            if (entry.LevelType == levelType)
            {
                return entry;
            }
        }

        Log.Error($"Map level data for {levelType} not found in level database. Please check the LevelDatabase asset.");
        return null;
    }

    /// <summary>
    /// Level tools only: orders every block's effects by their sorting key (stable) and validates
    /// every level. Returns the problems, each prefixed with its level index.
    /// </summary>
    public List<string> Validate(Func<BlockType, LevelFigure?>? figures = null)
    {
        var problems = new List<string>();
        for (int index = 0; index < Levels.Count; index++)
        {
            foreach (var element in Levels[index].LevelElements)
            {
                BlockEffectSorting.SortStable(element.BlockEffects);
            }

            foreach (string problem in LevelValidator.Validate(Levels[index], figures))
            {
                problems.Add($"level {index}: {problem}");
            }
        }

        return problems;
    }
}
