using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Flow.Startup;

/// <summary>Loads the level skins and the skin store (after the game settings, whose colours and shapes they build on).</summary>
[RegisterModule(SkinsInitModule.NAME, core: false, order: 0)]
public sealed class SkinsInitModule : InitModule
{
    public const string NAME = "Skins";

    /// <summary>Name of the skins file in content.</summary>
    public string? skinsDatabase = SkinContent.FILE_NAME;

    public override void CreateComponent()
    {
        var visuals = GameData.Data?.Board?.Visuals;
        if (visuals == null)
        {
            Log.Error($"[Init]: {NAME}: the board content is not loaded (the \"Game Settings\" module must come first); skins are not available.");
            return;
        }
        if (string.IsNullOrEmpty(skinsDatabase))
        {
            Log.Error($"[Init]: {NAME}: no skins file is set; only the classic look is available.");
            SkinContent.Current = SkinContent.Fallback(visuals);
            return;
        }
        SkinContent.Current = SkinContent.Load(ContentPaths.File(skinsDatabase), visuals);
    }

    public override string ModuleName => NAME;
}
