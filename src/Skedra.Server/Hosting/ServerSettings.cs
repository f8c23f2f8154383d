/*
 * Builds the server's settings from configuration and fills the gaps with defaults or with files
 * in the data directory. From is the way in: it settles the data directory first, because the
 * secrets, the key files and the SQLite path fall back to places under it, then has SecretFiles
 * supply what is missing, and last maps configuration keys to properties through Text, Number and
 * Flag. Malformed numbers and flags throw there, so a bad value stops the build of the settings
 * instead of surfacing later. The properties are init-only, so the finished object can be shared
 * without locking.
 */
using Microsoft.Extensions.Configuration;

namespace Skedra.Server.Hosting;

/// <summary>
/// Every setting of the server, read once from configuration (appsettings.json, SKEDRA_* environment
/// variables, the command line). Secrets that are not set come from the data directory, where the first
/// run generates them.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>
    /// Absolute when built by From, so paths derived from it do not shift if the working directory
    /// changes later.
    /// </summary>
    public required string DataDirectory { get; init; }
    /// <summary>PostgreSQL connection string; empty means the SQLite file in the data directory.</summary>
    public string PostgresConnectionString { get; init; } = "";
    public required string SqliteFile { get; init; }

    /// <summary>
    /// The initializers here matter only to code that builds the object by hand: From assigns every
    /// property and repeats the defaults, so a changed default must be changed in both places.
    /// </summary>
    public string AppId { get; init; } = "skedra-desktop";
    public required string AppSecret { get; init; }
    public int SignatureWindowSeconds { get; init; } = 300;
    /// <summary>
    /// 86,400 seconds is 24 hours.
    /// </summary>
    public int SessionLifetimeSeconds { get; init; } = 86_400;

    /// <summary>Issuer and audience the ID tokens must carry; the audience is the game's web client id.</summary>
    public string TokenIssuer { get; init; } = "skedra-local-idp";
    public string TokenAudience { get; init; } = "skedra-desktop.local";
    /// <summary>
    /// IdTokenVerifier loads this key. Tokens minted by LocalIdentityProvider pass only if it is
    /// the public half of the key at IdpPrivateKeyPath.
    /// </summary>
    public required string IssuerPublicKeyPath { get; init; }
    /// <summary>
    /// Widens both time checks in IdTokenVerifier: with 60, a token is still accepted 60 seconds
    /// after its expiry, or when issued up to 60 seconds ahead of this clock.
    /// </summary>
    public int TokenClockSkewSeconds { get; init; } = 60;

    public bool IdpEnabled { get; init; } = true;
    public required string IdpPrivateKeyPath { get; init; }
    public int IdpTokenLifetimeSeconds { get; init; } = 300;

    public bool StoreEnabled { get; init; } = true;
    public required string StoreServiceKeySha256 { get; init; }

    /// <summary>Turns on the test-only calls (settling a pending store purchase). Never on for players.</summary>
    public bool DevelopmentMode { get; init; }
    /// <summary>The development sign-in stub's fixed ID token, accepted only in development mode; empty: never.</summary>
    public string EditorIdToken { get; init; } = "";

    public bool RequireConsent { get; init; } = true;
    /// <summary>
    /// Empty makes LegalBundles read the documents embedded in the assembly.
    /// </summary>
    public string LegalDirectory { get; init; } = "";
    /// <summary>
    /// Empty makes Catalog read the embedded catalog.json.
    /// </summary>
    public string CatalogPath { get; init; } = "";

    /// <summary>
    /// 262,144 bytes.
    /// </summary>
    public int CloudValueMaxBytes { get; init; } = 256 * 1024;
    public int CloudKeyMaxLength { get; init; } = 128;
    public int CloudKeysPerUser { get; init; } = 16;
    public int RedeemFailuresPerWindow { get; init; } = 10;
    public int RedeemWindowSeconds { get; init; } = 600;

    /// <summary>
    /// The Create option matters: without it .NET returns an empty string when the base folder does
    /// not exist, and the result would be a path relative to the working directory.
    /// </summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Skedra", "server");

    public static ServerSettings From(IConfiguration config)
    {
        // Must come first, since the fallbacks below are combined with it. A relative setting is
        // resolved against the current directory.
        var dataDir = Path.GetFullPath(Text(config, "Server:DataDirectory", DefaultDataDirectory()));
        var idpKey = Text(config, "Idp:PrivateKeyPath", Path.Combine(dataDir, SecretFiles.IdpPrivateKeyFile));
        // Only what is not configured is read from (or generated into) the data directory.
        var needsSecrets = string.IsNullOrEmpty(config["Signing:AppSecret"]) || string.IsNullOrEmpty(config["Store:ServiceKeySha256"]);
        // Null when both values are configured. When one is missing, both are loaded, but Text
        // still prefers the configured one.
        var secrets = needsSecrets ? SecretFiles.LoadOrCreate(dataDir) : null;
        // Runs before the settings are handed out because the verifier and the local provider read
        // their PEM files in their constructors. It is skipped only when both paths are
        // configured.
        if (string.IsNullOrEmpty(config["Auth:IssuerPublicKeyPath"]) || string.IsNullOrEmpty(config["Idp:PrivateKeyPath"]))
            SecretFiles.EnsureIdpKey(idpKey, Path.Combine(dataDir, SecretFiles.IdpPublicKeyFile));

        return new ServerSettings
        {
            DataDirectory = dataDir,
            PostgresConnectionString = Text(config, "Database:ConnectionString", ""),
            SqliteFile = Text(config, "Database:SqliteFile", Path.Combine(dataDir, "skedra-server.db")),
            AppId = Text(config, "Signing:AppId", "skedra-desktop"),
            AppSecret = Text(config, "Signing:AppSecret", secrets?.AppSecret ?? ""),
            SignatureWindowSeconds = Number(config, "Signing:WindowSeconds", 300),
            SessionLifetimeSeconds = Number(config, "Sessions:LifetimeSeconds", 86_400),
            TokenIssuer = Text(config, "Auth:Issuer", "skedra-local-idp"),
            TokenAudience = Text(config, "Auth:Audience", "skedra-desktop.local"),
            IssuerPublicKeyPath = Text(config, "Auth:IssuerPublicKeyPath", Path.Combine(dataDir, SecretFiles.IdpPublicKeyFile)),
            TokenClockSkewSeconds = Number(config, "Auth:ClockSkewSeconds", 60),
            IdpEnabled = Flag(config, "Idp:Enabled", true),
            IdpPrivateKeyPath = idpKey,
            IdpTokenLifetimeSeconds = Number(config, "Idp:TokenLifetimeSeconds", 300),
            StoreEnabled = Flag(config, "Store:Enabled", true),
            StoreServiceKeySha256 = Text(config, "Store:ServiceKeySha256", secrets?.StoreServiceKeySha256 ?? ""),
            DevelopmentMode = Flag(config, "Development:Enabled", false),
            EditorIdToken = Text(config, "Development:EditorIdToken", ""),
            RequireConsent = Flag(config, "Legal:RequireConsent", true),
            LegalDirectory = Text(config, "Legal:Directory", ""),
            CatalogPath = Text(config, "Catalog:Path", ""),
            CloudValueMaxBytes = Number(config, "Limits:CloudValueMaxBytes", 256 * 1024),
            CloudKeyMaxLength = Number(config, "Limits:CloudKeyMaxLength", 128),
            CloudKeysPerUser = Number(config, "Limits:CloudKeysPerUser", 16),
            RedeemFailuresPerWindow = Number(config, "Limits:RedeemFailuresPerWindow", 10),
            RedeemWindowSeconds = Number(config, "Limits:RedeemWindowSeconds", 600),
        };
    }

    /// <summary>
    /// A blank value counts as unset, so a non-empty default cannot be blanked out through
    /// configuration; other values lose their outer whitespace.
    /// </summary>
    static string Text(IConfiguration c, string key, string fallback) => string.IsNullOrWhiteSpace(c[key]) ? fallback : c[key]!.Trim();

    /// <summary>
    /// Zero is refused, so it cannot serve as "off" or "unlimited". "600" gives 600, while "0",
    /// "-5", "86,400" and anything above 2,147,483,647 throw.
    /// </summary>
    static int Number(IConfiguration c, string key, int fallback)
    {
        var text = c[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return int.TryParse(text, out var n) && n > 0 ? n : throw new InvalidOperationException($"Setting {key} must be a positive whole number, not \"{text}\".");
    }

    /// <summary>
    /// Accepts "true" and "false" in any letter case; "1" or "yes" throws instead of silently
    /// becoming false.
    /// </summary>
    static bool Flag(IConfiguration c, string key, bool fallback)
    {
        var text = c[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return bool.TryParse(text, out var b) ? b : throw new InvalidOperationException($"Setting {key} must be true or false, not \"{text}\".");
    }
}
