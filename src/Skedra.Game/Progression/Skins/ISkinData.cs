using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Skins;

/// <summary>One cosmetic variant of a skin database.</summary>
public interface ISkinData
{
    string ID { get; }
    int Hash { get; }
    bool IsUnlocked { get; }
    AbstractSkinDatabase? SkinsProvider { get; }
    /// <summary>The sprite that stands for the skin ("skin:{id}" draws its swatch).</summary>
    string PreviewSprite { get; }
    void Init(AbstractSkinDatabase database);
    void Unlock();
}

/// <summary>The per-skin record, kept under the skin's id.</summary>
public sealed class SkinSave : ISaveObject
{
    public bool IsUnlocked;

    public void Flush() { }
}

/// <summary>A skin with its id, preview, hash and unlock record; concrete skins add what they look like.</summary>
public abstract class AbstractSkinData : ISkinData
{
    private SkinSave? save;

    public string id { get; set; } = "";
    public string previewSprite { get; set; } = "";

    public string ID => id;
    public int Hash { get; private set; }
    public bool IsUnlocked => save?.IsUnlocked ?? false;
    public AbstractSkinDatabase? SkinsProvider { get; private set; }
    public string PreviewSprite => string.IsNullOrEmpty(previewSprite) ? SkinSwatch.SPRITE_PREFIX + id : previewSprite;
    public SkinSave? Save => save;

    public void Init(AbstractSkinDatabase database)
    {
        SkinsProvider = database;
        Hash = SaveNameHash.Compute(id);
        save = SaveController.GetSaveObject<SkinSave>(id) ?? new SkinSave();
    }

    public void Unlock()
    {
        if (save == null) return;
        save.IsUnlocked = true;
        SaveController.MarkAsSaveIsRequired();
    }
}
