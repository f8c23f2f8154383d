/*
 * Runs the order server, or one of two commands picked by the first argument: giftcode and setup
 * return their exit code before the web host is built, while any other arguments go whole to the
 * host, which runs until shutdown and then yields 0.
 */
using Skedra.Server.GiftCodes;
using Skedra.Server.Hosting;

namespace Skedra.Server;

public class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "giftcode") return await GiftCodeCommand.RunAsync(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "setup") return Setup(args[1..]);

        var app = ServerApp.CreateBuilder(args).Build();
        await ServerApp.ConfigureAsync(app);
        await app.RunAsync();
        return 0;
    }

    /// <summary>Generates the secrets and the identity provider's key into the data directory, and says where (never what).</summary>
    static int Setup(string[] args)
    {
        // The builder only supplies configuration here; it is never built, so setup prints paths
        // and identifiers without listening on a port.
        var builder = ServerApp.CreateBuilder(args);
        var settings = ServerSettings.From(builder.Configuration);
        Console.WriteLine($"data directory: {settings.DataDirectory}");
        Console.WriteLine($"secrets: {Path.Combine(settings.DataDirectory, SecretFiles.SecretsFile)} (mode 0600)");
        Console.WriteLine($"identity provider key: {settings.IdpPrivateKeyPath} (mode 0600), public key {settings.IssuerPublicKeyPath}");
        Console.WriteLine($"app id: {settings.AppId}; audience (the game's web client id): {settings.TokenAudience}; issuer: {settings.TokenIssuer}");
        return 0;
    }
}
