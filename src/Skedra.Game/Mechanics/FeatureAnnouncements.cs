using Skedra.Game.Board;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Features the player meets for the first time in the coming level: registered once per type and per
/// player (the registry entry's save record remembers it), then shown by the announcement popup.
/// </summary>
public static class FeatureAnnouncements
{
    private static FeatureAnnouncementsState State => GameContext.Current.Service<FeatureAnnouncementsState>();

    private static List<FeatureAnnouncementPopupData> registered => State.registered;

    public static IReadOnlyList<FeatureAnnouncementPopupData> Registered => registered;

    public static void Register(FeatureAnnouncementPopupData data)
    {
        if (!registered.Contains(data)) registered.Add(data);
    }

    /// <summary>Hands the registered announcements to the popup and forgets them.</summary>
    public static List<FeatureAnnouncementPopupData> Take()
    {
        var taken = registered.ToList();
        registered.Clear();
        return taken;
    }

    /// <summary>Walks the level's elements in order and registers what has not been announced yet.</summary>
    public static void CollectFrom(LevelData level, LevelDatabase database)
    {
        foreach (var element in level.LevelElements)
        {
            if (element.IsInteractableObject && element.InteractableObjectData.Type != InteractableObjectType.None)
            {
                var entry = database.GetInteractableObjectData(element.InteractableObjectData.Type);
                if (entry != null) Announce(entry.SaveData, entry.AnnouncementPopupData);
            }
            else if (element.IsGate)
            {
                foreach (var effect in element.GateEffects)
                {
                    var entry = database.GetEffectData(effect.Type);
                    if (entry != null) Announce(entry.SaveData, entry.AnnouncementPopupData);
                }
            }
            else if (element.IsBlock)
            {
                foreach (var effect in element.BlockEffects)
                {
                    var entry = database.GetEffectData(effect.Type);
                    if (entry != null) Announce(entry.SaveData, entry.AnnouncementPopupData);
                }
            }
        }
    }

    private static void Announce(IAnnouncementRecord save, FeatureAnnouncementPopupData data)
    {
        if (save.IsAnnounced || !data.ShowAnnouncementPopup) return;
        save.IsAnnounced = true;
        Register(data);
        Frame.Save.SaveController.MarkAsSaveIsRequired();
    }

    public static void UnloadStatic() => registered.Clear();
}
