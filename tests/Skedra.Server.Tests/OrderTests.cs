/*
 * Checks the life of a recharge order through the HTTP API, from creation through purchase in the
 * store to the grant. A test usually creates an order, buys the product in the store for that
 * order, and hands the resulting purchase token to submit, query or recover. The rule behind most
 * checks is that one purchase pays one order and is granted once, whatever is repeated, raced or
 * mixed up. Where the answer alone cannot prove that, rows are counted in the database. The
 * abstract class runs on SQLite and PostgreSQL through the two subclasses at the end.
 */
using System.Text.RegularExpressions;
using Skedra.Server.Api;
using Skedra.Server.Tests.Support;

namespace Skedra.Server.Tests;

public abstract class OrderTests(ServerFixture fixture)
{
    const string Pack1 = "skedra.coins.pack1", Pack2 = "skedra.coins.pack2", Mega = "skedra.coins.mega";

    [SkippableFact]
    public async Task Create_gives_a_short_url_safe_order_number_for_an_enabled_product_only()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        // R and 24 lower-case hex digits, 25 characters in all, none of which needs escaping in a
        // query string.
        Assert.Matches(new Regex("^R[0-9a-f]{24}$"), await player.CreateOrderAsync(Pack1));
        // A retired product, an unknown one, an empty id and a missing id all get the same error.
        foreach (var product in new object?[] { "skedra.coins.retired", "no.such.pack", "", null })
            (await player.PostAsync("/api/v1/recharge/create", new { product_id = product })).AssertError(200, Errors.UnknownProduct);
    }

    [SkippableFact]
    public async Task Submit_answers_paid_with_only_the_extras_and_repeats_the_stored_answer()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();

        var first = await player.CreateOrderAsync(Pack2);
        // The order number is passed to the store with the purchase, which later lets the server
        // tell which order a token was bought for.
        var token = await server.BuyAsync(player, Pack2, first);
        var paid = await player.SubmitAsync(first, Pack2, token);
        paid.AssertOk();
        Assert.Equal("paid", paid.Data.GetProperty("status").GetString());
        Assert.True(paid.Data.GetProperty("verified").GetBoolean());
        Assert.True(paid.Data.GetProperty("is_first_purchase").GetBoolean());
        Assert.Equal("{\"coins\":100}", paid.Data.GetProperty("reward").GetRawText()); // the first-purchase bonus, never the pack's 530

        var repeat = await player.SubmitAsync(first, Pack2, token);
        // The JSON text is compared whole: had the repeat been worked out again, is_first_purchase
        // would now be expected to turn false.
        Assert.Equal(paid.Data.GetRawText(), repeat.Data.GetRawText());

        var second = await player.CreateOrderAsync(Pack1);
        var again = await player.SubmitAsync(second, Pack1, await server.BuyAsync(player, Pack1, second));
        Assert.Equal("paid", again.Data.GetProperty("status").GetString());
        Assert.False(again.Data.GetProperty("is_first_purchase").GetBoolean());
        // A later purchase of a pack the game knows has nothing extra to report, so the reward is
        // null, not an object with zero coins.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, again.Data.GetProperty("reward").ValueKind);

        // A pack outside the game's slot table carries its own coins.
        var mega = await player.CreateOrderAsync(Mega);
        // Also not a first purchase, so the 40000 coins come from the pack itself and contain no
        // bonus.
        var big = await player.SubmitAsync(mega, Mega, await server.BuyAsync(player, Mega, mega));
        Assert.Equal("{\"coins\":40000}", big.Data.GetProperty("reward").GetRawText());
    }

    [SkippableFact]
    public async Task Submit_refuses_what_does_not_belong_to_the_order()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        var other = await server.SignInAsync();
        var order = await player.CreateOrderAsync(Pack1);
        var othersOrder = await other.CreateOrderAsync(Pack1);
        var othersToken = await server.BuyAsync(other, Pack1, othersOrder);
        // Bought for the right order but of the wrong product, so nothing but the product can give
        // it away.
        var wrongProduct = await server.BuyAsync(player, Pack2, order);
        // Right buyer and right product, but made for a further order created on the spot.
        var forAnotherOrder = await server.BuyAsync(player, Pack1, await player.CreateOrderAsync(Pack1));
        var usedOrder = await player.CreateOrderAsync(Pack1);
        // Names no order in the store, so it may pay any matching order of its buyer. Submitting
        // it below binds it to usedOrder.
        var usedToken = await server.BuyAsync(player, Pack1, "");
        (await player.SubmitAsync(usedOrder, Pack1, usedToken)).AssertOk();

        // These requests are wrong in themselves and get an error code. They are kept as functions
        // so that each is sent within the loop and checked before the next one.
        var errors = new (string Name, Func<Task<Answer>> Call, ApiError Error)[]
        {
            ("another user's order", () => player.SubmitAsync(othersOrder, Pack1, othersToken), Errors.OrderNotFound),
            ("unknown order", () => player.SubmitAsync("R000000000000000000000000", Pack1, othersToken), Errors.OrderNotFound),
            ("product differs from the order", () => player.SubmitAsync(order, Pack2, wrongProduct), Errors.ProductMismatch),
            ("no token", () => player.SubmitAsync(order, Pack1, ""), Errors.InvalidRequest),
            ("paid order, another token", () => player.SubmitAsync(usedOrder, Pack1, forAnotherOrder), Errors.OrderPaidWithOtherPurchase),
        };
        foreach (var c in errors)
        {
            var answer = await c.Call();
            Assert.True(answer.Status == 200 && answer.Code == c.Error.Code, $"{c.Name}: {answer.Text}");
        }

        // Here the request is well formed but the purchase does not fit, which is a normal answer
        // with status "invalid", not an error. Each token breaks a different condition, while the
        // order and product sent stay the same.
        var invalid = new (string Name, string Token)[]
        {
            ("unknown token", "no-such-token"),
            ("another buyer's purchase", othersToken),
            ("a purchase of another product", wrongProduct),
            ("a purchase made for another order", forAnotherOrder),
            ("a token already bound to another order", usedToken),
        };
        foreach (var c in invalid)
        {
            var answer = await player.SubmitAsync(order, Pack1, c.Token);
            answer.AssertOk();
            Assert.True(answer.Data.GetProperty("status").GetString() == "invalid" && !answer.Data.GetProperty("verified").GetBoolean(), $"{c.Name}: {answer.Text}");
        }
        // None of that harmed the order: its own purchase still goes through.
        var own = await player.SubmitAsync(order, Pack1, await server.BuyAsync(player, Pack1, order));
        // Fails if any refused token above had been bound to the order or had closed it.
        Assert.Equal("paid", own.Data.GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task A_pending_payment_answers_pending_until_the_store_settles_it()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        var order = await player.CreateOrderAsync(Pack1);
        // The store accepts the purchase but leaves its payment open until the settle or cancel
        // call.
        var token = await server.BuyAsync(player, Pack1, order, pending: true);
        var pending = await player.SubmitAsync(order, Pack1, token);
        Assert.Equal("pending", pending.Data.GetProperty("status").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, pending.Data.GetProperty("reward").ValueKind);
        var query = await player.GetAsync("/api/v1/recharge/query?order_no=" + order);
        // A pending order tells the client to try again; compare the canceled order in the next
        // test, where this is false.
        Assert.True(query.Data.GetProperty("can_retry").GetBoolean());

        (await server.SendAsync(new HttpRequestMessage(HttpMethod.Post, $"/store/v1/dev/purchases/{token}/settle"))).AssertOk();
        // The same order and token are sent again, so a pending answer must not be stored as final
        // the way a paid one is.
        var paid = await player.SubmitAsync(order, Pack1, token);
        Assert.Equal("paid", paid.Data.GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task A_declined_payment_cancels_the_order_for_good()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        var order = await player.CreateOrderAsync(Pack1);
        var token = await server.BuyAsync(player, Pack1, order, pending: true);
        Assert.Equal("pending", (await player.SubmitAsync(order, Pack1, token)).Data.GetProperty("status").GetString());
        (await server.SendAsync(new HttpRequestMessage(HttpMethod.Post, $"/store/v1/dev/purchases/{token}/cancel"))).AssertOk();

        var canceled = await player.SubmitAsync(order, Pack1, token);
        // Compared as pairs, so a failure shows the status and the kind of reward together.
        Assert.Equal(("canceled", System.Text.Json.JsonValueKind.Null), (canceled.Data.GetProperty("status").GetString(), canceled.Data.GetProperty("reward").ValueKind));
        var query = await player.GetAsync("/api/v1/recharge/query?order_no=" + order);
        Assert.Equal(("canceled", false), (query.Data.GetProperty("status").GetString(), query.Data.GetProperty("can_retry").GetBoolean()));
        // Submitting once more must not reopen the order, and the count below confirms that
        // nothing was granted on the way.
        Assert.Equal("canceled", (await player.SubmitAsync(order, Pack1, token)).Data.GetProperty("status").GetString());
        Assert.Equal(0, await server.CountAsync("SELECT COUNT(*) FROM grants WHERE order_no = @o", ("@o", order)));
    }

    [SkippableFact]
    public async Task Query_finds_a_purchase_that_was_paid_but_never_submitted()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        var order = await player.CreateOrderAsync(Pack1);
        var created = await player.GetAsync("/api/v1/recharge/query?order_no=" + order);
        Assert.Equal("created", created.Data.GetProperty("status").GetString());
        // Before any purchase exists, the query reports the order as it is and grants nothing.
        Assert.Equal("not_granted", created.Data.GetProperty("grant_status").GetString());

        await server.BuyAsync(player, Pack1, order); // the game was killed before it recorded the purchase
        // No submit comes before this call: the query itself has to find the purchase by its
        // order, grant it and report the result.
        var found = await player.GetAsync("/api/v1/recharge/query?order_no=" + order);
        found.AssertOk();
        var d = found.Data;
        Assert.Equal(("paid", "granted", 1, 1, false), (d.GetProperty("status").GetString(), d.GetProperty("grant_status").GetString(),
            d.GetProperty("acknowledgement_state").GetInt32(), d.GetProperty("consumption_state").GetInt32(), d.GetProperty("can_retry").GetBoolean()));

        // A stranger's query gets the same error as an unknown order, so the answer does not
        // reveal that the order exists.
        var other = await server.SignInAsync();
        (await other.GetAsync("/api/v1/recharge/query?order_no=" + order)).AssertError(200, Errors.OrderNotFound);
        (await player.GetAsync("/api/v1/recharge/query")).AssertError(200, Errors.InvalidRequest);
    }

    [SkippableFact]
    public async Task Recover_matches_the_order_of_the_purchase_or_creates_one()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        // The order_id sent is a fixed "x", so the order number in the answer cannot come from the
        // request and has to come from the purchase.
        object Recover(string product, string token) => new { product_id = product, purchase_token = token, order_id = "x", client_trace_id = "trace-1" };

        var order = await player.CreateOrderAsync(Pack1);
        var withOrder = await player.PostAsync("/api/v1/recharge/recover", Recover(Pack1, await server.BuyAsync(player, Pack1, order)));
        // The purchase names an existing order, so that one is paid and recovery_mode stays false.
        Assert.Equal((order, "paid", false), (withOrder.Data.GetProperty("order_no").GetString(), withOrder.Data.GetProperty("status").GetString(), withOrder.Data.GetProperty("recovery_mode").GetBoolean()));

        // An empty order number leaves the purchase without an order, so recovery has to create
        // one, which the answer marks with recovery_mode true.
        var orphanToken = await server.BuyAsync(player, Pack2, "");
        var created = await player.PostAsync("/api/v1/recharge/recover", Recover(Pack2, orphanToken));
        Assert.Equal(("paid", true), (created.Data.GetProperty("status").GetString(), created.Data.GetProperty("recovery_mode").GetBoolean()));
        var repeat = await player.PostAsync("/api/v1/recharge/recover", Recover(Pack2, orphanToken));
        // The whole text is equal, including any order number, and the count below shows that the
        // repeat reused the created order.
        Assert.Equal(created.Data.GetRawText(), repeat.Data.GetRawText());
        Assert.Equal(1, await server.CountAsync("SELECT COUNT(*) FROM orders WHERE purchase_token = @t", ("@t", orphanToken)));

        var other = await server.SignInAsync();
        // A valid token in the hands of another account is answered like the unknown token below,
        // with "invalid".
        var stolen = await other.PostAsync("/api/v1/recharge/recover", Recover(Pack2, orphanToken));
        Assert.Equal("invalid", stolen.Data.GetProperty("status").GetString());
        var unknown = await player.PostAsync("/api/v1/recharge/recover", Recover(Pack1, "no-such-token"));
        Assert.Equal("invalid", unknown.Data.GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task A_purchase_replayed_and_submitted_from_eight_clients_at_once_is_granted_once()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        var clients = new List<Player> { player };
        // Starts at 1 because the first player is already in the list, which gives eight clients
        // in all.
        for (var i = 1; i < 8; i++) clients.Add(await server.SignInAsync(player.Account)); // the same account on eight devices

        var order = await player.CreateOrderAsync(Pack1);
        var token = await server.BuyAsync(player, Pack1, order);
        // All eight requests are started before any is awaited, so they compete for the same order
        // and token.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => clients[i].SubmitAsync(order, Pack1, token)));
        // Twenty more are sent one after another, going round the clients, which makes 28 answers
        // to compare.
        for (var i = 0; i < 20; i++) answers = [.. answers, await clients[i % 8].SubmitAsync(order, Pack1, token)];

        // Clients that lose the race must get the winner's answer word for word, not an error or a
        // different status.
        Assert.All(answers, a => Assert.Equal(answers[0].Data.GetRawText(), a.Data.GetRawText()));
        Assert.Equal("paid", answers[0].Data.GetProperty("status").GetString());
        // Counted by order and again by token, because a second grant could repeat one of them
        // under a different value of the other.
        Assert.Equal(1, await server.CountAsync("SELECT COUNT(*) FROM grants WHERE order_no = @o", ("@o", order)));
        Assert.Equal(1, await server.CountAsync("SELECT COUNT(*) FROM grants WHERE purchase_token = @t", ("@t", token)));

        // Recovering the same token in parallel, as a restarted game does, binds no second order.
        var orphan = await server.BuyAsync(player, Pack1, "");
        // No order exists for this purchase, so the eight calls also race to create one. The count
        // below allows a single grant for the token.
        await Task.WhenAll(clients.Select(c => c.PostAsync("/api/v1/recharge/recover", new { product_id = Pack1, purchase_token = orphan, order_id = "x", client_trace_id = "t" })));
        Assert.Equal(1, await server.CountAsync("SELECT COUNT(*) FROM grants WHERE purchase_token = @t", ("@t", orphan)));
    }

    [SkippableFact]
    public async Task A_paid_purchase_leaves_the_buyers_owned_list()
    {
        var server = await fixture.GetAsync();
        var player = await server.SignInAsync();
        var order = await player.CreateOrderAsync(Pack1);
        var token = await server.BuyAsync(player, Pack1, order);
        // Asks the store itself, signed in as the buyer with an id token, because the list belongs
        // to the store and not to the recharge API.
        async Task<int> Owned()
        {
            var request = new HttpRequestMessage(HttpMethod.Get, "/store/v1/purchases");
            request.Headers.Authorization = new("Bearer", server.MintIdToken(player.Account, null));
            return (await server.SendAsync(request)).Data.GetProperty("purchases").GetArrayLength();
        }
        Assert.Equal(1, await Owned());
        await player.SubmitAsync(order, Pack1, token);
        // Going from 1 to 0 shows that the paid submit used up the purchase in the store, so it is
        // no longer listed as owned.
        Assert.Equal(0, await Owned());
    }
}

/// <summary>
/// One subclass per database, each with its own fixture, so the race tests run against the locking
/// of both.
/// </summary>
public sealed class OrderTestsOnSqlite(SqliteServer f) : OrderTests(f), IClassFixture<SqliteServer>;
public sealed class OrderTestsOnPostgres(PostgresServer f) : OrderTests(f), IClassFixture<PostgresServer>;
