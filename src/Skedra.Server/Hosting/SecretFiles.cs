/*
 * Creates and reloads the secrets of an installation: an app secret and a store key in one JSON
 * file, and an ES256 key pair in two PEM files. LoadOrCreate and EnsureIdpKey both prefer what is
 * on disk and generate only when their main file is missing, so the values stay the same across
 * restarts. Both hold the same lock, and both write private content through WritePrivate.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skedra.Server.Hosting;

/// <summary>
/// The secrets of one server installation, generated on first use into its data directory, readable by
/// its owner only (mode 0600). Nothing secret lives in the repository or in code.
/// </summary>
public sealed record SecretFiles(string AppSecret, string StoreServiceKey, string StoreServiceKeySha256)
{
    public const string SecretsFile = "secrets.json";
    public const string IdpPrivateKeyFile = "idp-signing-key.pem";
    public const string IdpPublicKeyFile = "idp-signing-key.pub.pem";

    /// <summary>
    /// Keeps two callers in this process from both finding a file missing and generating different
    /// secrets.
    /// </summary>
    static readonly object Gate = new();

    public static SecretFiles LoadOrCreate(string dataDir)
    {
        lock (Gate)
        {
            CreatePrivateDirectory(dataDir);
            var path = Path.Combine(dataDir, SecretsFile);
            // An existing file is never rewritten. A missing entry throws instead of being
            // replaced, since a fresh value would silently stop matching whoever holds the old
            // one.
            if (File.Exists(path))
            {
                var node = JsonNode.Parse(File.ReadAllText(path))
                    ?? throw new InvalidOperationException($"{path} is empty.");
                var key = (string?)node["store_service_key"] ?? throw new InvalidOperationException($"{path} lacks store_service_key.");
                return new SecretFiles((string?)node["app_secret"] ?? throw new InvalidOperationException($"{path} lacks app_secret."), key, Sha256Hex(key));
            }
            var created = new SecretFiles(RandomSecret(), RandomSecret(), "");
            // The hash is derived from the key on every load and is not stored, so the two cannot
            // drift apart.
            created = created with { StoreServiceKeySha256 = Sha256Hex(created.StoreServiceKey) };
            var json = new JsonObject { ["app_secret"] = created.AppSecret, ["store_service_key"] = created.StoreServiceKey };
            WritePrivate(path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return created;
        }
    }

    /// <summary>Makes the local identity provider's ES256 key pair when the private key file is missing.</summary>
    public static void EnsureIdpKey(string privatePath, string publicPath)
    {
        lock (Gate)
        {
            if (File.Exists(privatePath))
            {
                // The public half can be worked out from the private key, so losing that file does
                // not force a new pair.
                if (!File.Exists(publicPath))
                {
                    using var existing = ECDsa.Create();
                    existing.ImportFromPem(File.ReadAllText(privatePath));
                    File.WriteAllText(publicPath, existing.ExportSubjectPublicKeyInfoPem());
                }
                return;
            }
            CreatePrivateDirectory(Path.GetDirectoryName(Path.GetFullPath(privatePath))!);
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            // The private key goes first: if the process stops before the public file is written,
            // the next call rebuilds it in the branch above.
            WritePrivate(privatePath, key.ExportPkcs8PrivateKeyPem());
            File.WriteAllText(publicPath, key.ExportSubjectPublicKeyInfoPem());
        }
    }

    /// <summary>The data directory holds the database and the keys: its owner only may enter it.</summary>
    public static void CreatePrivateDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        // The overload that takes a Unix mode is not supported on Windows.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// 32 random bytes become 64 lower-case hex characters.
    /// </summary>
    public static string RandomSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// Hashes the UTF-8 bytes of the text, so for a generated key that is the 64 hex characters,
    /// not the 32 bytes behind them.
    /// </summary>
    public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Creates the file with mode 0600 from the start, then moves it into place.</summary>
    static void WritePrivate(string path, string text)
    {
        // The temporary file sits in the target's own directory, so the final move is a rename and
        // a reader does not meet a half-written file.
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
        {
            writer.Write(text);
            writer.Flush();
            // The text must be on disk before the rename, or a power cut could leave the final
            // name on an empty file.
            stream.Flush(flushToDisk: true);
        }
        // The create mode applies only to a new file; a .tmp left by an interrupted run would keep
        // its old mode without this.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}
