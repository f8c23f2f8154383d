namespace Skedra.Game.Frame.Save;

/// <summary>One stored record: its key, its JSON as of the last flush, and the live object once requested.</summary>
public sealed class SavedDataContainer
{
    public int hash;
    public string? json;

    /// <summary>True once the live object exists in this run (decoded or newly created).</summary>
    public bool Restored;

    [NonSerialized]
    internal ISaveObject? saveObject;

    /// <summary>Set when the stored text could not be decoded: the fresh record's text, which must not replace it.</summary>
    [NonSerialized]
    internal string? freshTextOfUnreadable;

    /// <summary>A record created in this run.</summary>
    public SavedDataContainer(int hash, ISaveObject saveObject)
    {
        this.hash = hash;
        this.saveObject = saveObject;
        Restored = true;
    }

    /// <summary>A record as read from the file, not yet decoded.</summary>
    internal SavedDataContainer(int hash, string? json, bool restored)
    {
        this.hash = hash;
        this.json = json;
        Restored = restored;
    }

    public int Hash => hash;

    public ISaveObject? SaveObject => saveObject;
}
