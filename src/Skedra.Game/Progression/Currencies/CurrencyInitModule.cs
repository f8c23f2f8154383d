/*
 * Starts the currency service from the database named in the module's settings, or from the
 * built-in Coins entry when no name is set.
 */
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Progression.Currencies;

[RegisterModule(CurrencyInitModule.NAME, core: false, order: 0)]
public sealed class CurrencyInitModule : InitModule
{
    public const string NAME = "Currencies";

    /// <summary>Name of the currency database in content.</summary>
    public string? currenciesDatabase;

    public override void CreateComponent()
    {
        if (string.IsNullOrEmpty(currenciesDatabase))
        {
            Log.Error($"[Init]: {NAME}: no currency database is set; using the built-in Coins entry.");
            CurrencyController.Init(CurrencyDatabase.Fallback());
            return;
        }
        // Load falls back to the Coins entry by itself when the file is missing or malformed, so
        // Init receives a database either way.
        CurrencyController.Init(CurrencyDatabase.Load(ContentPaths.File(currenciesDatabase)));
    }

    public override string ModuleName => NAME;
}
