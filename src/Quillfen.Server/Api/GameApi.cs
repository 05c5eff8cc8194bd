/*
 * Maps the game's HTTP routes to PlayerStore calls and turns the results into replies. A handler
 * that changes a user takes the id, copies the body's fields into locals, checks them, then calls
 * the store and hands the StoreResult to ReplyAsync; apart from user creation, it also passes the
 * store an optional OnceKey. Input refused here leaves as an ApiException with its status and
 * message, before the store is called. The version and quote routes answer without the store.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quillfen.Server.Storage;

namespace Quillfen.Server.Api;

/// <summary>The endpoints of the game server, relative to <see cref="GameServer.BasePath"/>.</summary>
internal static class GameApi
{
    public const string DefaultDisplayName = "Player";

    /// <summary>
    /// These lists name the body fields for JsonBody.ReadAsync, the required ones first and the
    /// optional ones second. The handlers read the fields by the same names, so a renamed field
    /// must change in both places.
    /// </summary>
    private static readonly string[] _none = [];
    private static readonly string[] _amount = ["amount"];
    private static readonly string[] _currency = ["currency"];
    private static readonly string[] _createRequired = ["userId"];
    private static readonly string[] _createOptional = ["email", "displayName"];
    private static readonly string[] _charge = ["userId", "coins"];

    public static void Map(IEndpointRouteBuilder api, PlayerStore store, GameServerOptions options)
    {
        // Read once while mapping; the handlers capture these locals, so replacing a value in the
        // options afterwards does not reach them.
        string versionName = options.VersionName;
        decimal tokenRate = options.TokenRate;
        TimeProvider clock = options.Clock;

        // The reads say when they were answered, so that the game counts down to the next heart by the server's clock.
        void WriteUserNow(Utf8JsonWriter writer, UserRecord user)
        {
            // Used for reads only. Replies to changes carry no server time; a kept reply that is
            // sent again would show an old one.
            ApiReply.WriteUser(writer, user);
            ApiReply.WriteServerTime(writer, clock);
        }

        void WriteHeartsNow(Utf8JsonWriter writer, UserRecord user)
        {
            ApiReply.WriteHearts(writer, user);
            ApiReply.WriteServerTime(writer, clock);
        }

        api.MapGet("/version", context => ApiReply.OkAsync(context, versionName, static (writer, name) =>
        {
            writer.WriteNumber("versionCode", 1);
            writer.WriteString("versionName", name);
        }));

        api.MapGet("/user/{id}", context => ReadUserAsync(context, store, WriteUserNow));
        api.MapPost("/user", context => CreateUserAsync(context, store));
        api.MapGet("/user/{id}/currency", context => ReadUserAsync(context, store, ApiReply.WriteCurrency));
        api.MapGet("/user/{id}/hearts", context => ReadUserAsync(context, store, WriteHeartsNow));

        // No field is expected, yet the body still goes through JsonBody with both lists empty, so
        // what that reader refuses is refused here too. The document is disposed at once because
        // nothing is taken from it.
        api.MapPost("/user/{id}/hearts/use", async context =>
        {
            string id = UserIds.FromPath(context);
            (await JsonBody.ReadAsync(context.Request, _none, _none, context.RequestAborted)).Dispose();

            // The empty text stands for a call without arguments. The key gets the same payload
            // writer as the direct reply below, so both have one shape; keep the two equal when
            // changing either.
            OnceKey? once = Idempotency.KeyOf(context, string.Empty, ApiReply.WriteHearts);
            await ReplyAsync(context, await store.UseHeartAsync(id, context.RequestAborted, once), ApiReply.WriteHearts);
        });

        api.MapPost("/user/{id}/hearts/add", async context =>
        {
            string id = UserIds.FromPath(context);
            int amount;
            // The amount is copied out inside the block, since a JsonDocument's elements cannot be
            // read once it is disposed.
            using (JsonDocument body = await JsonBody.ReadAsync(context.Request, _amount, _none, context.RequestAborted))
            {
                amount = JsonBody.GetInt32(body.RootElement, "amount");
            }

            // Bounds the request alone: 0, negative numbers and anything over MaxHearts give 400.
            // How many hearts the user already has is not known at this point.
            if (amount < 1 || amount > HeartState.MaxHearts)
            {
                throw new ApiException(StatusCodes.Status400BadRequest, "\"amount\" must be from 1 to " + HeartState.MaxHearts + ".");
            }

            // The key's text comes from the parsed number, not the raw body, so two bodies that
            // differ only in spacing give the same text.
            OnceKey? once = Idempotency.KeyOf(context, Invariant(amount), ApiReply.WriteHearts);
            await ReplyAsync(context, await store.AddHeartsAsync(id, amount, context.RequestAborted, once), ApiReply.WriteHearts);
        });

        api.MapPost("/user/{id}/hearts/buy", async context =>
        {
            string id = UserIds.FromPath(context);
            string currency;
            using (JsonDocument body = await JsonBody.ReadAsync(context.Request, _currency, _none, context.RequestAborted))
            {
                currency = JsonBody.GetString(body.RootElement, "currency");
            }

            // The match is exact and case-sensitive: "gem" is accepted, "Gem" and "gems" give 400.
            Currency paidWith = currency switch
            {
                "coin" => Currency.Coins,
                "gem" => Currency.Gems,
                _ => throw new ApiException(StatusCodes.Status400BadRequest, "\"currency\" must be \"coin\" or \"gem\"."),
            };
            OnceKey? once = Idempotency.KeyOf(context, currency, ApiReply.WriteCurrencyAndHearts);
            await ReplyAsync(context, await store.BuyHeartAsync(id, paidWith, context.RequestAborted, once), ApiReply.WriteCurrencyAndHearts);
        });

        api.MapPatch("/user/{id}/coins", context => ChangeBalanceAsync(context, store, Currency.Coins));
        api.MapPatch("/user/{id}/gems", context => ChangeBalanceAsync(context, store, Currency.Gems));

        api.MapGet("/shop/zlkc", context =>
        {
            // Checked before the reply is begun, so a bad query still leaves as an ApiException
            // with status 400.
            int coins = ReadQuoteCoins(context.Request.Query["coins"]);
            return ApiReply.OkAsync(context, (coins, tokenRate), static (writer, quote) =>
            {
                // Rounds up at the eighth decimal: 7 coins at a rate of 0.0000000015 make
                // 0.0000000105, which scaled by 100,000,000 is 1.05, goes up to 2 and comes back
                // as 0.00000002.
                writer.WriteNumber("zlkc", QuoteTokens(quote.coins, quote.tokenRate));
                writer.WriteNumber("coins", quote.coins);
            });
        });

        api.MapPost("/shop/zlkc/charge", async context =>
        {
            string id;
            int coins;
            using (JsonDocument body = await JsonBody.ReadAsync(context.Request, _charge, _none, context.RequestAborted))
            {
                // The user is named in the body on this route, so the id goes through
                // UserIds.Check instead of UserIds.FromPath.
                id = UserIds.Check(JsonBody.GetString(body.RootElement, "userId"));
                coins = JsonBody.GetInt32(body.RootElement, "coins");
            }

            // Keeps this route to credits only; the PATCH route for coins is the one that accepts
            // negative amounts.
            RequirePositive(coins, "coins");
            // No token ledger here: the deposit is taken on trust and the coins are credited.
            Action<Utf8JsonWriter, UserRecord> writeCredited = (writer, _) => writer.WriteNumber("coins", coins);
            // The id is part of the text because it comes from the body: user "u1" with 50 coins
            // gives "u1", a line break and "50". With the amount alone, equal charges for two
            // users would give the same text.
            OnceKey? once = Idempotency.KeyOf(context, id + "\n" + Invariant(coins), writeCredited);
            StoreResult result = await store.ChangeBalanceAsync(Currency.Coins, id, coins, context.RequestAborted, once);
            // The payload is the amount credited and not the new balance: charging 50 to a user
            // who holds 200 answers with 50.
            await ReplyAsync(context, result, writeCredited);
        });
    }

    /// <summary>Tokens for a number of coins, rounded up to the eight decimals the game shows.</summary>
    public static decimal QuoteTokens(int coins, decimal tokenRate) =>
        Math.Ceiling(coins * tokenRate * 100_000_000m) / 100_000_000m;

    /// <summary>
    /// Wraps the lookup in a StoreResult so that reads share ReplyAsync with the changes; an
    /// unknown id becomes NoSuchUser and so a 404.
    /// </summary>
    private static Task ReadUserAsync(HttpContext context, PlayerStore store, Action<Utf8JsonWriter, UserRecord> writeData)
    {
        UserRecord? user = store.GetUser(UserIds.FromPath(context));
        StoreResult result = user is null ? StoreResult.Failed(StoreOutcome.NoSuchUser) : new StoreResult(StoreOutcome.Done, user);
        return ReplyAsync(context, result, writeData);
    }

    private static async Task CreateUserAsync(HttpContext context, PlayerStore store)
    {
        string id;
        string email;
        string displayName;
        using (JsonDocument body = await JsonBody.ReadAsync(context.Request, _createRequired, _createOptional, context.RequestAborted))
        {
            id = UserIds.Check(JsonBody.GetString(body.RootElement, "userId"));
            // An absent email is passed to the store as an empty string, not as null.
            email = JsonBody.GetOptionalString(body.RootElement, "email") ?? string.Empty;
            displayName = JsonBody.GetOptionalString(body.RootElement, "displayName") ?? string.Empty;
        }

        // Covers a missing, empty or all-blank name, so "   " is stored as "Player". A name with
        // other characters is not trimmed here.
        if (string.IsNullOrWhiteSpace(displayName))
        {
            displayName = DefaultDisplayName;
        }

        StoreResult result = await store.CreateUserAsync(id, email, displayName, context.RequestAborted);
        // Success is answered here because a new user needs status 201, while ReplyAsync would
        // send 200.
        if (result.User is { } user)
        {
            await ApiReply.WriteAsync(context, StatusCodes.Status201Created, ApiReply.OkMessage, user, ApiReply.WriteUser);
            return;
        }

        // Reached only without a user in the result, so the outcome decides the status, such as
        // 409 for UserExists.
        await ReplyAsync(context, result, ApiReply.WriteUser);
    }

    /// <summary>
    /// Serves both coins and gems. The amount is a signed change and not a new balance: 30 adds and
    /// -30 takes away.
    /// </summary>
    private static async Task ChangeBalanceAsync(HttpContext context, PlayerStore store, Currency currency)
    {
        string id = UserIds.FromPath(context);
        int amount;
        using (JsonDocument body = await JsonBody.ReadAsync(context.Request, _amount, _none, context.RequestAborted))
        {
            amount = JsonBody.GetInt32(body.RootElement, "amount");
        }

        // Only 0 is refused here; limits that depend on the present balance come back as store
        // outcomes such as NotEnoughCoins or BalanceLimit.
        if (amount == 0)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "\"amount\" must not be 0.");
        }

        OnceKey? once = Idempotency.KeyOf(context, Invariant(amount), ApiReply.WriteCurrency);
        await ReplyAsync(context, await store.ChangeBalanceAsync(currency, id, amount, context.RequestAborted, once), ApiReply.WriteCurrency);
    }

    private static int ReadQuoteCoins(Microsoft.Extensions.Primitives.StringValues values)
    {
        // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does 2147483648,
        // which overflows. The count is tested first, so a missing or repeated "coins" is refused
        // before values[0] is read.
        if (values.Count != 1 || !int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out int coins))
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "The query needs one \"coins\", a whole number from 1 to 2147483647.");
        }

        // "0" passes the digit test above and is stopped here.
        RequirePositive(coins, "coins");
        return coins;
    }

    /// <summary>
    /// Independent of the server's culture, so that one amount gives one key text on any machine.
    /// </summary>
    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void RequirePositive(int value, string name)
    {
        if (value < 1)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "\"" + name + "\" must be at least 1.");
        }
    }

    /// <summary>The store's outcome as a reply: the payload on success, else its status and reason.</summary>
    private static Task ReplyAsync(HttpContext context, StoreResult result, Action<Utf8JsonWriter, UserRecord> writeData)
    {
        // Tested first so that a kept reply goes out with its own status and bytes, instead of a
        // new one written from the user.
        if (result.Reply is { } kept)
        {
            return ApiReply.WriteRenderedAsync(context, kept.Status, kept.Body);
        }

        // A user in the result counts as success whatever the outcome says; the table below is
        // used only when there is neither a kept reply nor a user.
        if (result.User is { } user)
        {
            return ApiReply.OkAsync(context, user, writeData);
        }

        (int status, string message) = result.Outcome switch
        {
            StoreOutcome.NoSuchUser => (StatusCodes.Status404NotFound, "No user with this id."),
            StoreOutcome.UserExists => (StatusCodes.Status409Conflict, "A user with this id exists already."),
            StoreOutcome.NotEnoughCoins => (StatusCodes.Status409Conflict, "Not enough coins."),
            StoreOutcome.NotEnoughGems => (StatusCodes.Status409Conflict, "Not enough gems."),
            StoreOutcome.NotEnoughHearts => (StatusCodes.Status409Conflict, "No heart left."),
            StoreOutcome.HeartsFull => (StatusCodes.Status422UnprocessableEntity, "Hearts are full."),
            StoreOutcome.BalanceLimit => (StatusCodes.Status422UnprocessableEntity, "The balance would go over " + PlayerStore.MaxBalance + "."),
            StoreOutcome.KeyReused => (StatusCodes.Status422UnprocessableEntity, Idempotency.ReusedMessage),
            _ => (StatusCodes.Status500InternalServerError, "Unexpected store outcome."),
        };
        // The message goes out in the usual envelope with "data" set to null. An outcome without
        // an entry above, Done without a user included, ends as 500, so a new StoreOutcome needs
        // its own line there.
        return ApiReply.ErrorAsync(context, status, message);
    }
}
