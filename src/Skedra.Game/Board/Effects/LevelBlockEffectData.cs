using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>Registry entry of one block-effect type: its template, announcement and save record.</summary>
public sealed class LevelBlockEffectData
{
    public BlockEffectType Type { get; set; }

    /// <summary>Name of the effect template the mechanic is cloned from.</summary>
    public string Template { get; set; } = "";

    public FeatureAnnouncementPopupData AnnouncementPopupData { get; set; } = new();

    /// <summary>Set by <see cref="Init"/>.</summary>
    public LevelBlockEffectSave SaveData { get; private set; } = new();

    public static string SaveKey(BlockEffectType type) => $"effect_{type}";

    public void Init(IRecordSource? records) =>
        SaveData = records?.GetRecord<LevelBlockEffectSave>(SaveKey(Type)) ?? new LevelBlockEffectSave();
}
