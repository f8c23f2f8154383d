/*
 * Keeps skins in ordered lists and finds them by index or id, while SkinsHandler finds the lists
 * themselves by index or type. Init must run on a database before its skins' hashes, provider
 * references or unlock records are used. Failed lookups give null and do not throw.
 */
namespace Skedra.Game.Progression.Skins;

/// <summary>A designer list of skins of one kind.</summary>
public abstract class AbstractSkinDatabase
{
    public abstract int SkinsCount { get; }
    public abstract Type SkinType { get; }
    public abstract ISkinData? GetSkinData(int index);
    public abstract ISkinData? GetSkinData(string id);
    public abstract void Init();
}

public class GenericSkinDatabase<T> : AbstractSkinDatabase where T : AbstractSkinData
{
    public List<T> skins { get; set; } = new();

    public IReadOnlyList<T> Skins => skins;
    public override int SkinsCount => skins.Count;
    public override Type SkinType => typeof(T);
    public override ISkinData? GetSkinData(int index) => index >= 0 && index < skins.Count ? skins[index] : null;
    /// <summary>
    /// Case matters, and if an id is repeated the first skin in the list wins.
    /// </summary>
    public override ISkinData? GetSkinData(string id) => skins.FirstOrDefault(s => string.Equals(s.ID, id, StringComparison.Ordinal));

    public override void Init()
    {
        foreach (var skin in skins) skin.Init(this);
    }
}

/// <summary>The skin databases a scene connects, in designer order.</summary>
public sealed class SkinsHandler(params AbstractSkinDatabase[] skinProviders)
{
    public IReadOnlyList<AbstractSkinDatabase> SkinProviders { get; } = skinProviders;
    public int ProvidersCount => SkinProviders.Count;
    public AbstractSkinDatabase? GetSkinsProvider(int index) => index >= 0 && index < SkinProviders.Count ? SkinProviders[index] : null;
    /// <summary>
    /// Compares exact types, so asking for a base class such as
    /// GenericSkinDatabase&lt;LevelSkinData&gt; does not find a LevelSkinDatabase. Of two databases
    /// with the same type, the first is returned.
    /// </summary>
    public AbstractSkinDatabase? GetSkinsProvider(Type databaseType) => SkinProviders.FirstOrDefault(p => p.GetType() == databaseType);
    public T? GetSkinsProvider<T>() where T : AbstractSkinDatabase => GetSkinsProvider(typeof(T)) as T;
    public bool HasSkinsProvider(Type databaseType) => GetSkinsProvider(databaseType) != null;
    public bool HasSkinsProvider<T>() where T : AbstractSkinDatabase => HasSkinsProvider(typeof(T));
}
