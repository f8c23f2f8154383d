/*
 * Runs one gift-code command from the command line and reports the outcome as text and an exit
 * code. RunAsync has Split sort the arguments, builds the server's services from the settings
 * among them, migrates the database and then hands the work to GiftCodeService. The web
 * application serves only as a service container: it is never started, so it opens no port and
 * runs no background service. Int and Expiry turn option text into values, while CreateAsync
 * checks their range.
 */
using System.Globalization;
using Skedra.Server.Data;
using Skedra.Server.Hosting;

namespace Skedra.Server.GiftCodes;

/// <summary>
/// The operator's gift-code command: create, list, revoke, against the same database the server uses
/// (the same settings, so --Database:ConnectionString=... or SKEDRA_ variables pick PostgreSQL).
/// </summary>
public static class GiftCodeCommand
{
    public const string Usage = """
        giftcode create --coins N --uses N --expires YYYY-MM-DD [--code CODE]
        giftcode list
        giftcode revoke CODE
        """;

    /// <summary>
    /// Returns 0 when the work is done, 1 when the command was well formed but the data refused it
    /// (unknown or duplicate code), and 2 with the usage text when the arguments are wrong.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, IDictionary<string, string?>? overrides = null)
    {
        var (words, options, settingArgs) = Split(args);
        if (words.Count == 0)
        {
            output.WriteLine(Usage);
            return 2;
        }
        var builder = ServerApp.CreateBuilder(settingArgs.ToArray(), overrides);
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        // ServerApp.ConfigureAsync, which migrates for a running server, is not called here, so
        // the tables must be brought up to date before the first query.
        await Schema.MigrateAsync(app.Services.GetRequiredService<Database>());
        var gifts = app.Services.GetRequiredService<GiftCodeService>();

        try
        {
            switch (words[0])
            {
                case "create":
                    // Without --code the lookup gives null, and CreateAsync then generates a code.
                    var gift = await gifts.CreateAsync(options.GetValueOrDefault("code"), Int(options, "coins"), Int(options, "uses"), Expiry(options));
                    output.WriteLine($"created {gift.Code} coins={gift.Coins} uses={gift.MaxUses} expires={Date(gift.ExpiresAt)}");
                    return 0;
                case "list":
                    output.WriteLine("code\tcoins\tuses_left\tmax_uses\texpires\tstate");
                    foreach (var g in await gifts.ListAsync())
                        output.WriteLine($"{g.Code}\t{g.Coins}\t{g.UsesLeft}\t{g.MaxUses}\t{Date(g.ExpiresAt)}\t{(g.Revoked ? "revoked" : "active")}");
                    return 0;
                // The guard sends a revoke with no code, or with more than one, to the usage text.
                case "revoke" when words.Count == 2:
                    if (await gifts.RevokeAsync(words[1])) { output.WriteLine($"revoked {GiftCodeService.Normalise(words[1])}"); return 0; }
                    output.WriteLine($"no such code: {words[1]}");
                    return 1;
                default:
                    output.WriteLine(Usage);
                    return 2;
            }
        }
        catch (ArgumentException e)
        {
            output.WriteLine(e.Message);
            output.WriteLine(Usage);
            return 2;
        }
        catch (Exception e) when (Database.IsUniqueViolation(e))
        {
            // Codes are stored normalised, so creating "abc" collides with an existing "ABC".
            output.WriteLine("A code with that text exists already.");
            return 1;
        }
    }

    /// <summary>Plain words, "--name value" options of the command, and "--Section:Key=value" settings for the server.</summary>
    static (List<string> Words, Dictionary<string, string> Options, List<string> Settings) Split(string[] args)
    {
        var words = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var settings = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // The order of these tests matters: a colon or equals sign marks a server setting
            // before the option rule can swallow the next argument. "create --coins 50 --Urls=x"
            // gives the word create, the option coins=50 and one setting.
            if (a.StartsWith("--") && (a.Contains(':') || a.Contains('='))) settings.Add(a);
            else if (a.StartsWith("--") && i + 1 < args.Length) options[a[2..]] = args[++i];
            else if (a.StartsWith("--")) throw new ArgumentException($"{a} needs a value.");
            else words.Add(a);
        }
        return (words, options, settings);
    }

    static int Int(Dictionary<string, string> options, string name) =>
        options.TryGetValue(name, out var text) && int.TryParse(text, out var n) ? n : throw new ArgumentException($"--{name} needs a whole number.");

    /// <summary>A date means through the end of that day (UTC); a full time is taken as given.</summary>
    static DateTimeOffset Expiry(Dictionary<string, string> options)
    {
        if (!options.TryGetValue("expires", out var text)) throw new ArgumentException("--expires is required.");
        // The end is stored as the first second that no longer counts: the 31st becomes 00:00:00
        // on the 1st, and since redeeming is refused from that second on, 23:59:59 still works.
        if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return new DateTimeOffset(day.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        // A time without an offset is read as UTC; one with an offset keeps it.
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)) return at;
        throw new ArgumentException("--expires needs a date (YYYY-MM-DD) or a time (ISO 8601).");
    }

    static string Date(long unixSeconds) => DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
