using Skedra.Engine;
using System.Text.Json;

namespace Skedra.Game.Frame.Save;

/// <summary>The root of the save file: every record container plus the play clock.</summary>
public sealed class GlobalSave
{
    /// <summary>Containers as of the last flush; the form that is read back.</summary>
    public SavedDataContainer[] saveObjects = [];

    /// <summary>The working list during a run, rebuilt from <see cref="saveObjects"/> on load.</summary>
    public List<SavedDataContainer> saveObjectsList = [];

    public float gameTime;
    public DateTime lastExitTime;
    public float lastFlushTime;

    /// <summary>The current play clock in seconds.</summary>
    public float Time;

    /// <summary>Mirrors the list's modification count in the file; bumped on every append.</summary>
    internal int saveObjectsListVersion;

    public float GameTime => gameTime + (Time - lastFlushTime);

    public DateTime LastExitTime => lastExitTime;

    public void Init(float time)
    {
        saveObjectsList = saveObjects is null ? [] : [.. saveObjects];
        foreach (var container in saveObjectsList)
        {
            container.Restored = false;
            container.saveObject = null;
        }
        lastFlushTime = time;
        Time = time;
    }

    public void Flush(bool updateLastExitTime)
    {
        saveObjects = [.. saveObjectsList];

        foreach (var container in saveObjectsList)
        {
            var record = container.saveObject;
            if (record is null || !container.Restored)
            {
                // Never requested in this run: the stored text goes back untouched.
                continue;
            }

            try
            {
                record.Flush();
                string json = SaveJson.Serialize(record);
                if (container.freshTextOfUnreadable is { } fresh)
                {
                    if (json == fresh)
                    {
                        // Stored text that could not be read stays until the game really changes the record.
                        continue;
                    }
                    container.freshTextOfUnreadable = null;
                }
                container.json = json;
            }
            catch (Exception e)
            {
                // One faulty record must not cost the player every other record; its last good text stays.
                Log.Error($"[Save Controller]: Record {container.hash} ({record.GetType().Name}) could not be encoded and keeps its previous text: {e.Message}");
            }
        }

        gameTime += Time - lastFlushTime;
        lastFlushTime = Time;

        if (updateLastExitTime)
        {
            lastExitTime = DateTime.Now;
        }
    }

    public T? GetSaveObject<T>(int hash) where T : class, ISaveObject, new()
    {
        var container = FindContainer(hash);
        if (container is null)
        {
            var created = new T();
            saveObjectsList.Add(new SavedDataContainer(hash, created));
            saveObjectsListVersion++;
            return created;
        }

        if (!container.Restored)
        {
            container.saveObject = Decode<T>(container);
            container.Restored = true;
        }

        if (container.saveObject is T record)
        {
            return record;
        }

        Log.Error($"[Save Controller]: Record {hash} is a {container.saveObject?.GetType().Name ?? "null"}, not a {typeof(T).Name}");
        return null;
    }

    public T? GetSaveObject<T>(string uniqueName) where T : class, ISaveObject, new() =>
        GetSaveObject<T>(SaveNameHash.Compute(uniqueName));

    /// <summary>Whether a record of that name exists, without creating one.</summary>
    public bool HasSaveObject(string uniqueName) => FindContainer(SaveNameHash.Compute(uniqueName)) is not null;

    public T? GetSaveObject<T>() where T : class, ISaveObject, new() =>
        GetSaveObject<T>(SaveController.TypeKeyedName<T>());

    public void Info()
    {
        foreach (var container in saveObjectsList)
        {
            Log.Info("Hash: " + container.hash);
            Log.Info("Save Object: " + (container.saveObject?.ToString() ?? string.Empty));
        }
    }

    private SavedDataContainer? FindContainer(int hash)
    {
        foreach (var container in saveObjectsList)
        {
            if (container.hash == hash)
            {
                return container;
            }
        }
        return null;
    }

    private static T Decode<T>(SavedDataContainer container) where T : class, ISaveObject, new()
    {
        if (string.IsNullOrEmpty(container.json))
        {
            return new T();
        }
        try
        {
            return SaveJson.Deserialize<T>(container.json) ?? new T();
        }
        catch (JsonException e)
        {
            Log.Error($"[Save Controller]: Record {container.hash} could not be decoded as {typeof(T).Name}, starting it fresh; its stored text is kept until the record changes: {e.Message}");
            var fresh = new T();
            container.freshTextOfUnreadable = SaveJson.Serialize(fresh);
            return fresh;
        }
    }
}
