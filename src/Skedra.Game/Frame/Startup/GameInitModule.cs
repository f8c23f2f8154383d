/*
 * Registers the game settings module as non-core; creating its component reports the game data as
 * missing and loads nothing.
 */
namespace Skedra.Game.Frame.Startup;

[RegisterModule(GameInitModule.NAME, core: false, order: 0)]
public sealed class GameInitModule : InitModule
{
    public const string NAME = "Game Settings";

    /// <summary>Name of the game data in content.</summary>
    public string? gameData;

    public override void CreateComponent() => ReportServiceMissing("the game data");

    public override string ModuleName => NAME;
}
