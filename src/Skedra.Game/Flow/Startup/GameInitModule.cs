/*
 * Start-up step that fills GameData.Data from the content folder; the skins module and both scenes
 * read it, so it must run before them.
 */
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Flow.Startup;

[RegisterModule(GameInitModule.NAME, core: false, order: 0)]
public sealed class GameInitModule : InitModule
{
    public const string NAME = "Game Settings";

    /// <summary>Name of the game settings file in content (the level content it names is read with it).</summary>
    public string? gameData = GameData.FileName;

    public override void CreateComponent()
    {
        string? root = ContentPaths.Root;
        if (string.IsNullOrEmpty(gameData) || root is null)
        {
            Log.Error($"[Init]: {NAME}: the game data is not assigned or there is no content folder.");
            return;
        }
        // Another name only draws a warning: Load receives just the folder and picks the file name
        // itself.
        if (!string.Equals(gameData, GameData.FileName, StringComparison.Ordinal))
        {
            Log.Warning($"[Init]: {NAME}: the game data is always read from {GameData.FileName}, not \"{gameData}\".");
        }
        // Load returns an object even when reading fails, so Data is non-null afterwards while its
        // Board may still be null.
        GameData.Data = GameData.Load(root);
    }

    public override string ModuleName => NAME;
}
