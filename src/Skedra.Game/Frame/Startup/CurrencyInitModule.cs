/*
 * Registers the currency module as non-core. Creating its component reports the currency
 * controller as missing and loads no database.
 */
namespace Skedra.Game.Frame.Startup;

[RegisterModule(CurrencyInitModule.NAME, core: false, order: 0)]
public sealed class CurrencyInitModule : InitModule
{
    public const string NAME = "Currencies";

    /// <summary>Name of the currency database in content.</summary>
    public string? currenciesDatabase;

    public override void CreateComponent() => ReportServiceMissing("the currency controller");

    public override string ModuleName => NAME;
}
