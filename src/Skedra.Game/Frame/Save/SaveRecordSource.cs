namespace Skedra.Game.Frame.Save;

/// <summary>Records by key from the save system; a fresh unsaved record while no save is loaded.</summary>
public sealed class SaveRecordSource : IRecordSource
{
    public static readonly SaveRecordSource Instance = new();

    public T GetRecord<T>(string key) where T : class, ISaveObject, new() => SaveController.GetSaveObject<T>(key) ?? new T();
}
