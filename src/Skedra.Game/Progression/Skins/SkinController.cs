/*
 * Holds one selected skin per database and saves the selections as hashes. Init starts the
 * databases, restores each stored selection or falls back to the first skin, and writes the result
 * back. Later changes go through SelectSkin and UnlockSkin, which update the state before raising
 * their events. The instance and the event handlers live in SkinsState and not in the component,
 * so subscribers remain when a controller is destroyed, until UnloadStatic clears them.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame;

namespace Skedra.Game.Progression.Skins;

/// <summary>
/// Which skins of every connected database are unlocked and which one is selected. Each database always has
/// a selection once started: the stored one, else its first skin, unlocked. Unlocks live in one record per
/// skin (under its id), the selections as hashes in "Skin Controller Save".
/// </summary>
public sealed class SkinController : Component, ISkinsProvider
{
    private static SkinsState State => GameContext.Current.Service<SkinsState>();

    private static SkinController? instance { get => State.skinController; set => State.skinController = value; }
    private readonly Dictionary<AbstractSkinDatabase, ISkinData> selectedSkins = new();
    /// <summary>
    /// Databases in the order they were started. It fixes the order of the saved hashes, which a
    /// dictionary does not promise.
    /// </summary>
    private readonly List<AbstractSkinDatabase> order = new();
    private SkinControllerSave? save;

    public static SkinController? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public static event SkinCallback? SkinUnlocked { add => State.SkinUnlocked += value; remove => State.SkinUnlocked -= value; }
    public static event SkinCallback? SkinSelected { add => State.SkinSelected += value; remove => State.SkinSelected -= value; }

    public SkinsHandler Handler { get; private set; } = new();

    /// <summary>Shown instead of the selection of its database for this run; never saved.</summary>
    public LevelSkinData? PreviewSkin { get; set; }

    public void Init(SkinsHandler handler)
    {
        instance = this;
        Handler = handler;
        save = SaveController.GetSaveObject<SkinControllerSave>(SkinControllerSave.KEY) ?? new SkinControllerSave();
        selectedSkins.Clear();
        order.Clear();
        foreach (var database in handler.SkinProviders) InitProvider(database);
        UpdateSave();
    }

    private void InitProvider(AbstractSkinDatabase database)
    {
        // Must come before the search below, because a skin's hash is computed in its Init.
        database.Init();
        order.Add(database);
        // One flat list of hashes serves all databases, and positions in it mean nothing. With
        // stored hashes 70 and 15, a database whose skins hash to 10, 15 and 20 gets its second
        // skin.
        var stored = save!.selectedSkins;
        for (var i = 0; i < database.SkinsCount; i++)
        {
            var skin = database.GetSkinData(i);
            if (skin == null || Array.IndexOf(stored, skin.Hash) < 0) continue;
            selectedSkins[database] = skin;
            return;
        }
        UnlockAndSelectDefaultSkin(database);
    }

    /// <summary>
    /// Raises no event and does not write the selection; Init saves once after all databases are
    /// done. An empty database is left without a selection.
    /// </summary>
    public void UnlockAndSelectDefaultSkin(AbstractSkinDatabase database)
    {
        if (database.SkinsCount == 0) return;
        var first = database.GetSkinData(0)!;
        first.Unlock();
        selectedSkins[database] = first;
    }

    private void UpdateSave()
    {
        if (save == null) return;
        // Databases without a selection are left out, so the array can be shorter than the order
        // list. PreviewSkin is not consulted, which keeps it out of the save.
        save.selectedSkins = order.Where(selectedSkins.ContainsKey).Select(d => selectedSkins[d].Hash).ToArray();
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>
    /// Logs an unknown id, whereas the IsSkin queries use Find and simply answer false.
    /// </summary>
    public ISkinData? GetSkinData(string id)
    {
        var found = Find(id);
        if (found == null) Log.Error("[Skin Controller] There are no skin with id:'" + id + "' in any connected skin databases");
        return found;
    }

    private ISkinData? Find(string id)
    {
        // Matches by hash and not by text, so it works only on skins whose Init has run. A null id
        // is treated as empty.
        var hash = SaveNameHash.Compute(id ?? "");
        foreach (var database in Handler.SkinProviders)
            for (var i = 0; i < database.SkinsCount; i++)
                if (database.GetSkinData(i) is { } skin && skin.Hash == hash) return skin;
        return null;
    }

    public bool IsSkinUnlocked(string id) => Find(id)?.IsUnlocked ?? false;

    /// <summary>
    /// Looks at the real selections; a skin shown only through PreviewSkin does not count.
    /// </summary>
    public bool IsSkinSelected(ISkinData skin) => selectedSkins.Values.Contains(skin);

    public bool IsSkinSelected(string skinId) => Find(skinId) is { } skin && IsSkinSelected(skin);

    public void SelectSkin(ISkinData skin)
    {
        // A skin whose Init has not run has no database to be selected in, so the call does
        // nothing.
        if (skin.SkinsProvider == null) return;
        selectedSkins[skin.SkinsProvider] = skin;
        UpdateSave();
        // Raised last, so a listener that asks for the selection already gets the new skin.
        State.SkinSelected?.Invoke(skin);
    }

    public void SelectSkin(string skinId)
    {
        if (GetSkinData(skinId) is { } skin) SelectSkin(skin);
    }

    /// <summary>
    /// With select set, listeners get SkinUnlocked first and SkinSelected after it.
    /// </summary>
    public void UnlockSkin(ISkinData skin, bool select = false)
    {
        skin.Unlock();
        State.SkinUnlocked?.Invoke(skin);
        if (select) SelectSkin(skin);
    }

    public void UnlockSkin(string skinId, bool select = false)
    {
        if (GetSkinData(skinId) is { } skin) UnlockSkin(skin, select);
    }

    /// <summary>
    /// The preview skin replaces the selection of its own database only; others answer with their
    /// stored choice, or null if they have none.
    /// </summary>
    public ISkinData? GetSelectedSkin(AbstractSkinDatabase database) =>
        PreviewSkin != null && PreviewSkin.SkinsProvider == database ? PreviewSkin : selectedSkins.TryGetValue(database, out var skin) ? skin : null;

    /// <summary>The selection of the handler's database of that type (the level scene asks for the level skins').</summary>
    public TSkin? GetSelectedSkin<TDatabase, TSkin>() where TDatabase : AbstractSkinDatabase where TSkin : class, ISkinData =>
        Handler.GetSkinsProvider<TDatabase>() is { } database ? GetSelectedSkin(database) as TSkin : null;

    protected override void OnDestroy()
    {
        // A newer controller may already have taken the slot in its Init, and must keep it.
        if (instance == this) instance = null;
    }

    public static void UnloadStatic()
    {
        instance = null;
        SkinContent.PreviewSkinId = null;
        State.SkinUnlocked = null;
        State.SkinSelected = null;
    }
}
