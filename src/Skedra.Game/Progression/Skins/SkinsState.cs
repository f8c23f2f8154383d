using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Skins;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Progression.SkinStore;
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Skins;

/// <summary>The skins of one game: their content, the live skin and store controllers and the unlock and selection notifications.</summary>
public sealed class SkinsState
{
    // SkinController
    internal SkinController? skinController;
    internal SkinCallback? SkinUnlocked;
    internal SkinCallback? SkinSelected;

    // SkinContent
    internal SkinContent? content;
    internal string? previewSkinId;

    // SkinStoreController
    internal SkinStoreController? skinStoreController;
}
