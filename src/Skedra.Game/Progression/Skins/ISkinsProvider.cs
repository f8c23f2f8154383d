/*
 * Lets skins be looked up, unlocked and selected by object or by id without naming SkinController,
 * which implements the interface and uses the delegate for its events.
 */
namespace Skedra.Game.Progression.Skins;

/// <summary>What the skin store needs of the skin controller.</summary>
public interface ISkinsProvider
{
    ISkinData? GetSkinData(string skinId);
    void UnlockSkin(ISkinData skin, bool select = false);
    void UnlockSkin(string skinId, bool select = false);
    bool IsSkinSelected(ISkinData skin);
    bool IsSkinSelected(string skinId);
    void SelectSkin(ISkinData skin);
    void SelectSkin(string skinId);
}

public delegate void SkinCallback(ISkinData skin);
