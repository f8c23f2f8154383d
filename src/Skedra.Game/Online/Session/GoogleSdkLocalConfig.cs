using System.Text.Json;
using System.Text.Json.Serialization;
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>
/// The online layer's configuration, read once at start-up from content "Config/GoogleSdkLocalConfig.json".
/// The shipped file holds no secret: the address and secret of a server come from the user's
/// "online-settings.json" in the data directory, the environment, or, for the server the game starts
/// itself, from <see cref="RuntimeOverride"/> in-process.
/// </summary>
[StaticUnload]
public sealed class GoogleSdkLocalConfig
{
    public const string ResourcePath = "Config/GoogleSdkLocalConfig.json";
    public const string UserSettingsFileName = "online-settings.json";
    public const string ServerUrlVariable = "SKEDRA_GAME_SERVER_URL";
    public const string AppSecretVariable = "SKEDRA_APP_SECRET";
    public const string DefaultCredentialBridgeClassName = "com.plovik.gp.GoogleCredentialBridge";

    /// <summary>The game's package identifier, the first part of the cloud-save key.</summary>
    public const string ApplicationIdentifier = "com.skedra.game";

    private static readonly JsonSerializerOptions options = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string gameServerBaseUrl = "";
    public string appId = "";
    public string appSecret = "";
    public int timeoutSeconds = 30;
    public string cloudSaveDataKey = "player_data";
    public string googleProjectId = "";
    public string googleWebClientId = "";
    public string googleAndroidClientId = "";
    public string uploadKeySha1 = "";
    public string appSigningSha1 = "";
    public bool editorUseLegacyPurchase;
    public string editorFakeIdToken = "";
    public string editorFakeDisplayName = "Editor Player";
    public bool allowLoginWhenNoLegalDocument;
    public bool requireAgreementCheckbox = true;
    public string googleCredentialBridgeClassName = DefaultCredentialBridgeClassName;

    /// <summary>
    /// A workstation build without the phone services, where the editor stand-ins may be used. Explicit and
    /// off by default: the desktop game takes the device path over its own stand-in ports.
    /// </summary>
    public bool developmentHost;

    /// <summary>Applied last by <see cref="Load"/>: the desktop hands the address and secret of the server it started itself.</summary>
    public static Action<GoogleSdkLocalConfig>? RuntimeOverride { get; set; }

    [JsonIgnore]
    public bool HasGameServerConfig =>
        !string.IsNullOrEmpty(gameServerBaseUrl) && !string.IsNullOrEmpty(appId) && !string.IsNullOrEmpty(appSecret);

    [JsonIgnore]
    public bool HasGoogleClientConfig => !string.IsNullOrEmpty(googleWebClientId);

    public string GetCloudSaveKey() => ApplicationIdentifier + "." + cloudSaveDataKey;

    /// <summary>The shipped resource, then the user's settings and the environment; defaults for whatever is missing.</summary>
    public static GoogleSdkLocalConfig Load()
    {
        var config = Parse(ReadResource()) ?? new GoogleSdkLocalConfig();
        config.ApplyUserSettings();
        config.ApplyEnvironment();
        RuntimeOverride?.Invoke(config);
        return config;
    }

    /// <summary>The record of a JSON text; null for no text; all defaults, logged, when the text does not parse.</summary>
    public static GoogleSdkLocalConfig? Parse(string? json)
    {
        if (json == null) return null;
        try
        {
            var config = JsonSerializer.Deserialize<GoogleSdkLocalConfig>(json, options) ?? new GoogleSdkLocalConfig();
            config.Sanitize();
            return config;
        }
        catch (JsonException e)
        {
            Log.Error("GoogleSdkLocalConfig parse failed: " + e.Message);
            return new GoogleSdkLocalConfig();
        }
    }

    public static void UnloadStatic() => RuntimeOverride = null;

    private static string? ReadResource()
    {
        var root = ContentPaths.Root;
        if (root == null) return null;
        var path = Path.Combine(root, ResourcePath);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"GoogleSdkLocalConfig: '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    // Explicit nulls in the file would otherwise leave fields null.
    private void Sanitize()
    {
        gameServerBaseUrl ??= "";
        appId ??= "";
        appSecret ??= "";
        cloudSaveDataKey ??= "";
        googleProjectId ??= "";
        googleWebClientId ??= "";
        googleAndroidClientId ??= "";
        uploadKeySha1 ??= "";
        appSigningSha1 ??= "";
        editorFakeIdToken ??= "";
        editorFakeDisplayName ??= "";
        googleCredentialBridgeClassName ??= "";
    }

    private void ApplyUserSettings()
    {
        string path;
        try { path = Storage.PathFor(UserSettingsFileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                switch (p.Name)
                {
                    case "gameServerBaseUrl": gameServerBaseUrl = p.Value.GetString()!; break;
                    case "appId": appId = p.Value.GetString()!; break;
                    case "appSecret": appSecret = p.Value.GetString()!; break;
                    case "googleWebClientId": googleWebClientId = p.Value.GetString()!; break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The settings file may hold the secret: name the file, never its content.
            Log.Error($"GoogleSdkLocalConfig: '{path}' ignored: {e.Message}");
        }
    }

    private void ApplyEnvironment()
    {
        var url = Environment.GetEnvironmentVariable(ServerUrlVariable);
        if (!string.IsNullOrEmpty(url)) gameServerBaseUrl = url;
        var secret = Environment.GetEnvironmentVariable(AppSecretVariable);
        if (!string.IsNullOrEmpty(secret)) appSecret = secret;
    }
}
