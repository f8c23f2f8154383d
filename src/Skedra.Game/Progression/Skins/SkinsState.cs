using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Skins;

/// <summary>The skins of one game: the live skin controller and the unlock and selection notifications.</summary>
public sealed class SkinsState
{
    // SkinController
    internal SkinController? instance;
    internal SkinCallback? SkinUnlocked;
    internal SkinCallback? SkinSelected;
}
