/*
 * Builds the network check popup from a registered template, names it, hands it the probe address
 * and starts its watch. Each check that fails returns before Init, so no watch loop runs.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

[RegisterModule(NetworkCheckInitModule.NAME, core: false, order: 0)]
public sealed class NetworkCheckInitModule : InitModule
{
    public const string NAME = "Network Check";

    /// <summary>The template the popup is built from; without one there is no watchdog.</summary>
    public string? popupPrefab = NetworkCheckPopup.TemplateName;

    /// <summary>Any reliably reachable address that answers a HEAD request with 200.</summary>
    public string probeAddress = NetworkCheckPopup.DefaultProbeAddress;

    public override string ModuleName => NAME;

    public override void CreateComponent()
    {
        // A null or empty name turns the watchdog off without a log entry; a name that is set but
        // not registered is an error.
        if (string.IsNullOrEmpty(popupPrefab))
        {
            return;
        }
        if (!EngineHost.Current.Templates.Contains(popupPrefab))
        {
            Log.Error($"[Init]: {NAME}: the template \"{popupPrefab}\" is not registered.");
            return;
        }
        var popupObject = Templates.Instantiate(popupPrefab);
        popupObject.Name = NetworkCheckPopup.ObjectName;
        var popup = popupObject.GetComponent<NetworkCheckPopup>();
        if (popup is null)
        {
            Log.Error($"[Init]: {NAME}: the template \"{popupPrefab}\" has no network check popup.");
            return;
        }
        // Must come before Init, which builds the connection from this address.
        popup.ProbeAddress = probeAddress;
        popup.Init();
    }
}
