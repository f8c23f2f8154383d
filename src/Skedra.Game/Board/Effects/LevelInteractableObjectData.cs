using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>Registry entry of one interactable type: its template, announcement and save record.</summary>
public sealed class LevelInteractableObjectData
{
    public InteractableObjectType Type { get; set; }

    /// <summary>Name of the object template placed on the cell.</summary>
    public string Template { get; set; } = "";

    public FeatureAnnouncementPopupData AnnouncementPopupData { get; set; } = new();

    /// <summary>Set by <see cref="Init"/>.</summary>
    public LevelInteractableSave SaveData { get; private set; } = new();

    public static string SaveKey(InteractableObjectType type) => $"interactable_{type}";

    public void Init(IRecordSource? records) =>
        SaveData = records?.GetRecord<LevelInteractableSave>(SaveKey(Type)) ?? new LevelInteractableSave();
}
