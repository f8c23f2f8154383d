/*
 * Checks redeeming gift codes through the HTTP API: the reward, the refusals, the block on
 * guessing, and the counts left in the database after parallel requests. Codes are made directly
 * through the server's GiftCodeService, while players redeem them over the API. Expiry and the
 * guessing block are reached by advancing the server's clock instead of waiting. The tests sit in
 * an abstract class, and the two sealed classes at the end run them against SQLite and PostgreSQL.
 */
using Microsoft.Extensions.DependencyInjection;
using Skedra.Server.Api;
using Skedra.Server.GiftCodes;
using Skedra.Server.Tests.Support;

namespace Skedra.Server.Tests;

public abstract class GiftCodeTests(ServerFixture fixture)
{
    static Task<Answer> Redeem(Player p, string? code) => p.PostAsync("/api/v1/redeem", new { code });

    /// <summary>
    /// Expiry is counted from the server's clock, not the machine's, because tests move that clock
    /// forward. Without a given life the code lasts thirty days, well beyond those moves.
    /// </summary>
    static async Task<string> NewCode(GameServer server, int coins = 100, int uses = 1000, TimeSpan? life = null) =>
        (await server.Services.GetRequiredService<GiftCodeService>().CreateAsync(null, coins, uses, server.Clock.GetUtcNow() + (life ?? TimeSpan.FromDays(30)))).Code;

    [SkippableFact]
    public async Task A_code_grants_its_coins_once_per_player_and_every_refusal_has_a_readable_message()
    {
        var server = await fixture.GetAsync();
        var gifts = server.Services.GetRequiredService<GiftCodeService>();
        var player = await server.SignInAsync();
        var code = await NewCode(server, coins: 250);

        // Spaces and lower case are added on purpose: what a player types must still match the
        // stored code.
        var ok = await Redeem(player, "  " + code.ToLowerInvariant() + " ");
        ok.AssertOk();
        Assert.Equal("{\"reward\":{\"coins\":250}}", ok.Data.GetRawText());

        var single = await NewCode(server, uses: 1);
        // A different player takes the one use, so the refusal below is for a used-up code and not
        // for a repeat by the same player.
        await Redeem(await server.SignInAsync(), single);
        var expiring = await NewCode(server, life: TimeSpan.FromSeconds(10));
        var revoked = await NewCode(server);
        await gifts.RevokeAsync(revoked.ToLowerInvariant());
        // Exactly the ten seconds the expiring code was given, so a code must be refused once its
        // full life has passed. The other codes have thirty days and are unaffected.
        server.Clock.Advance(TimeSpan.FromSeconds(10));

        // The same player makes all eight attempts. That stays under the ten wrong guesses that
        // block a player in the next test, so a much longer list could meet the block instead of
        // the expected error.
        var cases = new (string Name, string? Code, ApiError Error)[]
        {
            ("again by the same player", code, Errors.GiftCodeAlreadyRedeemed),
            ("unknown", "NO-SUCH-CODE", Errors.GiftCodeNotFound),
            ("used up", single, Errors.GiftCodeUsedUp),
            ("expired", expiring, Errors.GiftCodeExpired),
            ("revoked", revoked, Errors.GiftCodeRevoked),
            ("blank", "   ", Errors.GiftCodeEmpty),
            ("missing", null, Errors.GiftCodeEmpty),
            ("longer than any code", new string('A', 65), Errors.GiftCodeNotFound),
        };
        foreach (var c in cases)
        {
            var answer = await Redeem(player, c.Code);
            // Refusals travel with HTTP status 200, so the error is told apart by the code in the
            // body. The case name is put in the failure text because the loop hides which one
            // failed.
            Assert.True(answer.Status == 200 && answer.Code == c.Error.Code && answer.Message == c.Error.Message, $"{c.Name}: {answer.Text}");
        }
    }

    [SkippableFact]
    public async Task A_player_guessing_codes_is_stopped_for_a_while()
    {
        var server = await fixture.GetAsync();
        var guesser = await server.SignInAsync();
        var real = await NewCode(server);
        // Guesses 0 to 9 each get the ordinary answer. The eleventh attempt is refused even though
        // its code is real.
        for (var i = 0; i < 10; i++) (await Redeem(guesser, "GUESS-" + i)).AssertError(200, Errors.GiftCodeNotFound);
        (await Redeem(guesser, real)).AssertError(200, Errors.GiftCodeTooManyAttempts);
        (await Redeem(await server.SignInAsync(), real)).AssertOk(); // others are not affected
        // After 601 seconds the guesser redeems the same code, which also shows that the blocked
        // attempt was not recorded as a redemption.
        server.Clock.Advance(TimeSpan.FromSeconds(601));
        (await Redeem(guesser, real)).AssertOk();
    }

    [SkippableFact]
    public async Task A_code_redeemed_by_eight_clients_of_one_player_at_once_grants_once()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        var devices = new List<Player> { player };
        for (var i = 1; i < 8; i++) devices.Add(await server.SignInAsync(player.Account));
        // Five uses for eight requests: if the once-per-player rule failed under load, several
        // could succeed instead of being stopped by a lack of uses.
        var code = await NewCode(server, uses: 5);

        var answers = await Task.WhenAll(devices.Select(d => Redeem(d, code)));
        Assert.Equal(1, answers.Count(a => a.Code == 0));
        Assert.All(answers.Where(a => a.Code != 0), a => a.AssertError(200, Errors.GiftCodeAlreadyRedeemed));
        Assert.Equal(1, await server.CountAsync("SELECT COUNT(*) FROM gift_redemptions WHERE code = @c", ("@c", code)));
        // 5 - 1 = 4: the seven refused requests must not take a use, even for a moment that is
        // never given back.
        Assert.Equal(4, await server.CountAsync("SELECT uses_left FROM gift_codes WHERE code = @c", ("@c", code)));
    }

    [SkippableFact]
    public async Task The_last_uses_of_a_code_go_to_exactly_as_many_players()
    {
        var server = await fixture.GetAsync();
        var code = await NewCode(server, uses: 3);
        var players = new List<Player>();
        for (var i = 0; i < 10; i++) players.Add(await server.SignInAsync());
        var answers = await Task.WhenAll(players.Select(p => Redeem(p, code)));
        // Ten different players compete for three uses, so 3 succeed, 7 find the code used up, and
        // the counter ends at 0 without going below it.
        Assert.Equal(3, answers.Count(a => a.Code == 0));
        Assert.Equal(7, answers.Count(a => a.Code == Errors.GiftCodeUsedUp.Code));
        Assert.Equal(0, await server.CountAsync("SELECT uses_left FROM gift_codes WHERE code = @c", ("@c", code)));
    }
}

/// <summary>
/// xUnit does not run an abstract class, so each database needs a sealed subclass. IClassFixture
/// creates the fixture once and shares it among that subclass's tests.
/// </summary>
public sealed class GiftCodeTestsOnSqlite(SqliteServer f) : GiftCodeTests(f), IClassFixture<SqliteServer>;
public sealed class GiftCodeTestsOnPostgres(PostgresServer f) : GiftCodeTests(f), IClassFixture<PostgresServer>;
