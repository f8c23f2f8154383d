namespace Skedra.Game.Frame.Startup;

/// <summary>Designer settings of the store integration and the legal links the settings page opens.</summary>
public sealed class MonetizationSettings
{
    /// <summary>Name of the store settings in content.</summary>
    public string? iapSettings;
    public bool isModuleActive = true;
    public bool verboseLogging;
    public bool debugMode;
    public string[] testDevices = [];
    public string privacyLink = string.Empty;
    public string termsOfUseLink = string.Empty;
}
