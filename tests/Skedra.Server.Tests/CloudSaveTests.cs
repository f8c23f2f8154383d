/*
 * Cloud saves are tested through the save and load endpoints: values come back unchanged, players
 * are kept apart, and keys, values and the number of keys are capped. Each test signs in new
 * players, so the shared server's earlier saves do not count against them. The abstract class is
 * run once on SQLite and once on Postgres by the subclasses at the end.
 */
using Skedra.Server.Api;
using Skedra.Server.Tests.Support;

namespace Skedra.Server.Tests;

public abstract class CloudSaveTests(ServerFixture fixture)
{
    const string Key = "com.skedra.game.player_data";

    /// <summary>
    /// The key may be null so that a request without a usable key can be tested as well.
    /// </summary>
    static Task<Answer> Save(Player p, string? key, string? value) => p.PostAsync("/api/v1/gamedata/save", new { key, value });
    /// <summary>
    /// Escaping keeps a key such as "a/b" whole in the query, so that the server judges the key as
    /// it was meant.
    /// </summary>
    static Task<Answer> Load(Player p, string key) => p.GetAsync("/api/v1/gamedata/load?key=" + Uri.EscapeDataString(key));

    [SkippableFact]
    public async Task A_value_comes_back_verbatim_and_the_last_write_wins()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        // Loading a key that was never saved is no error: it answers with an empty value and an
        // empty time.
        var empty = await Load(player, Key);
        empty.AssertOk();
        Assert.Equal(("", ""), (empty.Data.GetProperty("value").GetString(), empty.Data.GetProperty("updated_at").GetString()));

        // Quotes, backslashes, accents and an emoji would show any re-encoding of the value on its
        // way to the database and back.
        var snapshot = "{\"version\":1,\"saved_at\":1766620800,\"item_counts\":{\"0\":250,\"1000\":3},\"note\":\"ünïcødé \\\"quoted\\\" 🎮\"}";
        (await Save(player, Key, snapshot)).AssertOk();
        (await Save(player, Key, snapshot + " ")).AssertOk();
        var loaded = await Load(player, Key);
        // The second save differs only by a trailing space, so this one check proves both that the
        // last write won and that nothing was trimmed.
        Assert.Equal(snapshot + " ", loaded.Data.GetProperty("value").GetString());
        Assert.True(DateTimeOffset.TryParse(loaded.Data.GetProperty("updated_at").GetString(), out _));
        Assert.Equal(System.Text.Json.JsonValueKind.Null, (await Save(player, Key, "x")).Data.ValueKind);
    }

    [SkippableFact]
    public async Task Two_players_with_the_same_key_see_only_their_own_save()
    {
        var server = await fixture.GetAsync();
        var alice = await server.SignInAsync();
        var bob = await server.SignInAsync();
        await Save(alice, Key, "alice's progress");
        // Read before the second player has saved, so a store keyed by name alone would show the
        // other player's text here.
        Assert.Equal("", (await Load(bob, Key)).Data.GetProperty("value").GetString());
        await Save(bob, Key, "bob's progress");
        Assert.Equal("alice's progress", (await Load(alice, Key)).Data.GetProperty("value").GetString());
        Assert.Equal("bob's progress", (await Load(bob, Key)).Data.GetProperty("value").GetString());
    }

    [SkippableFact]
    public async Task Keys_and_values_outside_the_caps_are_refused()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        // The long entries are one past their limits, 129 characters and 256 KiB plus one. The
        // exact limits are saved successfully below, which pins the boundary from both sides.
        var cases = new (string Name, string? Key, string Value, ApiError Error)[]
        {
            ("empty key", "", "v", Errors.CloudKeyInvalid),
            ("no key", null, "v", Errors.CloudKeyInvalid),
            ("key with a slash", "a/b", "v", Errors.CloudKeyInvalid),
            ("key with a quote", "a'b", "v", Errors.CloudKeyInvalid),
            ("key too long", new string('k', 129), "v", Errors.CloudKeyInvalid),
            ("value over 256 KiB", Key, new string('x', 256 * 1024 + 1), Errors.CloudValueTooLarge),
        };
        foreach (var c in cases)
        {
            var answer = await Save(player, c.Key, c.Value);
            // The answer is cut to 200 characters to keep a failure message readable.
            Assert.True(answer.Status == 200 && answer.Code == c.Error.Code, $"{c.Name}: {answer.Text[..Math.Min(200, answer.Text.Length)]}");
        }
        (await Save(player, new string('k', 128), new string('x', 256 * 1024))).AssertOk();
        (await Load(player, "a/b")).AssertError(200, Errors.CloudKeyInvalid);

        // Refused saves must not have used up a slot: one long key plus slot1 to slot15 makes 16.
        // A new key is then refused, while rewriting slot1 still works, since the cap is on keys
        // and not on writes.
        for (var i = 1; i < 16; i++) (await Save(player, "slot" + i, "v")).AssertOk(); // with the 128-character key: 16 keys
        (await Save(player, "one-too-many", "v")).AssertError(200, Errors.CloudTooManyKeys);
        (await Save(player, "slot1", "rewritten")).AssertOk();
    }
}

/// <summary>
/// One sealed class per database, as the test runner does not run the abstract one itself.
/// </summary>
public sealed class CloudSaveTestsOnSqlite(SqliteServer f) : CloudSaveTests(f), IClassFixture<SqliteServer>;
public sealed class CloudSaveTestsOnPostgres(PostgresServer f) : CloudSaveTests(f), IClassFixture<PostgresServer>;
