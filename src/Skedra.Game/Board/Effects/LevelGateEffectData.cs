using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>Registry entry of one gate-effect type: its template, announcement and save record.</summary>
public sealed class LevelGateEffectData
{
    public GateEffectType Type { get; set; }

    /// <summary>Name of the gate-effect template the mechanic is cloned from.</summary>
    public string Template { get; set; } = "";

    public FeatureAnnouncementPopupData AnnouncementPopupData { get; set; } = new();

    /// <summary>Set by <see cref="Init"/>.</summary>
    public LevelGateEffectSave SaveData { get; private set; } = new();

    public static string SaveKey(GateEffectType type) => $"gate_effect_{type}";

    public void Init(IRecordSource? records) =>
        SaveData = records?.GetRecord<LevelGateEffectSave>(SaveKey(Type)) ?? new LevelGateEffectSave();
}
