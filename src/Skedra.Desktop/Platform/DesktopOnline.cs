using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Desktop.Platform;

/// <summary>The desktop's stand-ins for the phone's online services, installed once at start.</summary>
internal static class DesktopOnline
{
    public const string IdentityTokenPath = "/idp/v1/token";

    /// <summary>Set when the game starts its own server; otherwise the identity provider beside the configured server.</summary>
    public static string? IdentityTokenUrl { get; set; }

    private static string BesideConfiguredServer()
    {
        var server = GoogleSdkLocalConfig.Load().gameServerBaseUrl;
        return string.IsNullOrEmpty(server) ? "" : GameServerApi.JoinUrl(server, IdentityTokenPath);
    }

    public static void Install()
    {
        var config = GoogleSdkLocalConfig.Load();
        var className = string.IsNullOrEmpty(config.googleCredentialBridgeClassName)
            ? GoogleSdkLocalConfig.DefaultCredentialBridgeClassName
            : config.googleCredentialBridgeClassName;
        var identity = new LocalIdentityClient(() => IdentityTokenUrl ?? BesideConfiguredServer());
        CredentialBridgeRegistry.Register(className, new DesktopCredentialBridge(new RememberedAccounts(), identity, new AccountPicker()));
        GoogleSdkRuntime.IsDevelopmentHost = config.developmentHost;
        if (config.developmentHost) Log.Warning("DesktopOnline: development host is on; the editor sign-in and purchase stand-ins may be used.");
    }
}
