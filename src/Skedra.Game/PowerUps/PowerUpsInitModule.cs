/*
 * Loads the power-up settings at start-up and hands them to PUController.Database, where the
 * buttons' and rewards' code looks them up. CreateComponent goes from file name to path to parsed
 * settings and returns with a logged error at the first step that fails. Database is therefore
 * assigned here only from settings that passed their checks.
 */
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.PowerUps;

/// <summary>Loads the power-up settings (content/powerups.json). Broken settings are logged and the game plays without power-ups.</summary>
[RegisterModule(NAME, core: false, order: 0)]
public sealed class PowerUpsInitModule : InitModule
{
    public const string NAME = "Power Ups";

    /// <summary>Name of the power-up settings file in content.</summary>
    public string? powerUpsDatabase = PUDatabase.FILE_NAME;

    public override void CreateComponent()
    {
        if (string.IsNullOrEmpty(powerUpsDatabase))
        {
            Log.Error($"[Init]: {NAME}: no power-up settings file is set; the levels play without power-ups.");
            return;
        }
        string path;
        // A missing content directory surfaces as an exception; faults in the settings come back
        // from TryRead as null plus text.
        try
        {
            path = ContentPaths.File(powerUpsDatabase);
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error($"[Init]: {NAME}: {powerUpsDatabase} cannot be read: {e.Message}");
            return;
        }
        var database = PUDatabase.TryRead(path, out string? error);
        if (database == null)
        {
            Log.Error($"[Init]: {NAME}: {error}; the levels play without power-ups.");
            return;
        }
        PUController.Database = database;
    }

    public override string ModuleName => NAME;
}
