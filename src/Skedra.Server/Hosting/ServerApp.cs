/*
 * Assembles the server in two steps that the caller joins with Build. CreateBuilder layers the
 * configuration and registers the services, and ConfigureAsync migrates the database, checks the
 * app secret and sets up middleware and endpoints. A host that serves requests awaits
 * ConfigureAsync before starting the application, as EmbeddedGameServer does. GiftCodeCommand uses
 * only the first step, because it needs the services but no endpoints.
 */
using Microsoft.Extensions.DependencyInjection.Extensions;
using Skedra.Server.Accounts;
using Skedra.Server.Api;
using Skedra.Server.CloudSave;
using Skedra.Server.Data;
using Skedra.Server.GiftCodes;
using Skedra.Server.Identity;
using Skedra.Server.Legal;
using Skedra.Server.Orders;
using Skedra.Server.Store;

namespace Skedra.Server.Hosting;

/// <summary>Builds the server the same way for the standalone program, the embedded one and the tests.</summary>
public static class ServerApp
{
    public static WebApplicationBuilder CreateBuilder(string[] args, IDictionary<string, string?>? overrides = null)
    {
        // Taking the program's own folder as content root lets the settings files be found
        // whatever the working directory is.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // SKEDRA_Database__ConnectionString and the like; the command line still wins over them.
        builder.Configuration.AddEnvironmentVariables("SKEDRA_");
        builder.Configuration.AddCommandLine(args);
        // Later sources win, so overrides beat both the command line and the environment; the
        // embedded server's loopback address therefore holds against a SKEDRA_Urls variable.
        if (overrides != null) builder.Configuration.AddInMemoryCollection(overrides);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // 1,048,576 bytes; Kestrel rejects a larger body.
            k.Limits.MaxRequestBodySize = 1024 * 1024;
        });
        // Requests in flight get this long to finish when the server is asked to stop.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));

        var s = builder.Services;
        // A caller can put in its own clock by registering a TimeProvider after this method
        // returns, since the last registration is the one resolved.
        s.TryAddSingleton(TimeProvider.System);
        // The factory runs on first use, after Build, so it sees the finished configuration.
        s.AddSingleton(sp => ServerSettings.From(sp.GetRequiredService<IConfiguration>()));
        s.AddSingleton(sp =>
        {
            var settings = sp.GetRequiredService<ServerSettings>();
            return settings.PostgresConnectionString.Length > 0
                ? Database.ForPostgres(settings.PostgresConnectionString)
                : Database.ForSqliteFile(settings.SqliteFile);
        });
        // Must stay a singleton: it counts grants over the whole process in a field.
        s.AddSingleton<FaultPoint>();
        s.AddSingleton<Catalog>();
        s.AddSingleton<StoreItemCatalog>();
        s.AddSingleton<LegalBundles>();
        s.AddSingleton<IdTokenVerifier>();
        s.AddSingleton<LocalIdentityProvider>();
        s.AddSingleton<SessionStore>();
        s.AddSingleton<AuthService>();
        s.AddSingleton<LocalStore>();
        s.AddSingleton<OrderService>();
        s.AddSingleton<CloudSaveStore>();
        s.AddSingleton<GiftCodeService>();
        s.AddHostedService<Housekeeping>();
        return builder;
    }

    /// <summary>Migrates the database, then puts the middleware and the endpoints in place.</summary>
    public static async Task ConfigureAsync(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var db = app.Services.GetRequiredService<Database>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Skedra.Server");
        var version = await Schema.MigrateAsync(db);
        log.LogInformation("Server starting. database={Provider} schema_version={Version} data_directory={DataDirectory} idp={Idp} store={Store}",
            db.Provider, version, settings.DataDirectory, settings.IdpEnabled, settings.StoreEnabled);
        if (settings.DevelopmentMode)
            log.LogWarning("DEVELOPMENT MODE IS ON: the test-only store calls (settle, cancel) are open. Never run a server for players like this.");
        if (string.IsNullOrEmpty(settings.AppSecret))
            throw new InvalidOperationException("No app secret: set Signing:AppSecret or let the server generate one in its data directory.");

        // Registered first so that it wraps SignatureCheck: requests that end there are timed and
        // logged too.
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<SignatureCheck>();

        // Runs a real query, so "ok" means the database answered and not merely that the process
        // is up.
        app.MapGet("/health", async (Database database) =>
        {
            try
            {
                await using var c = await database.OpenAsync();
                await c.ScalarAsync(null, "SELECT 1");
                return Results.Json(new { status = "ok", database = database.Provider.ToString().ToLowerInvariant() });
            }
            catch (Exception e)
            {
                log.LogError(e, "Health check: the database does not answer");
                // The caller learns only the status; the exception goes to the log.
                return Results.Json(new { status = "unavailable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
        GameEndpoints.Map(app);
        // The provider and the store stay registered as services either way; these switches decide
        // only whether their endpoints exist.
        if (settings.IdpEnabled) LocalIdentityProvider.Map(app);
        if (settings.StoreEnabled) StoreEndpoints.Map(app);
    }
}
