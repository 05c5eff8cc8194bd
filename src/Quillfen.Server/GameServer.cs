using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Quillfen.Server.Api;
using Quillfen.Server.Storage;

namespace Quillfen.Server;

/// <summary>
/// The stand-in game server: the game's REST API under <see cref="BasePath"/>, over SQLite, on
/// 127.0.0.1 only. Start it with <see cref="StartAsync"/>; stop it by disposing it.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string BasePath = "/quillfen/v1";

    /// <summary>The database's file in the data folder.</summary>
    public const string DatabaseFileName = PlayerStore.FileName;

    private const string UserPathPrefix = BasePath + "/user/";

    private const string BodyIncomplete = "The request body was cut short or arrived too slowly.";

    /// <summary>Kestrel's default: a body slower than this (after the grace period) is turned down.</summary>
    private const double MinBodyBytesPerSecond = 240;

    private readonly WebApplication _app;
    private readonly PlayerStore _store;
    private int _stopped;

    private GameServer(WebApplication app, PlayerStore store, int port, string databasePath)
    {
        _app = app;
        _store = store;
        Port = port;
        DatabasePath = databasePath;
        BaseUrl = "http://127.0.0.1:" + port + BasePath;
    }

    /// <summary>The port it listens on, the chosen one when the options asked for 0.</summary>
    public int Port { get; }

    /// <summary>For example "http://127.0.0.1:31000/quillfen/v1".</summary>
    public string BaseUrl { get; }

    public string DatabasePath { get; }

    /// <summary>For tests that make the store fail.</summary>
    internal PlayerStore Store => _store;

    /// <summary>Opens (or makes) the database in the data folder and starts listening.</summary>
    /// <exception cref="IOException">The port is taken, or cannot be bound for another reason.</exception>
    /// <exception cref="ArgumentException">An option is out of range.</exception>
    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();

        // A held port must leave the data folder untouched: no folder, no database.
        if (options.Port != 0)
        {
            PortCheck.ThrowIfHeld(options.Port);
        }

        Directory.CreateDirectory(options.DataDir);
        string databasePath = Path.Combine(options.DataDir, PlayerStore.FileName);
        var store = new PlayerStore(databasePath, options.Clock, TimeSpan.FromMinutes(options.HeartRegenMinutes));
        WebApplication? app = null;
        try
        {
            store.Initialize();
            app = Build(options, store);
            await app.StartAsync(ct).ConfigureAwait(false);
            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new GameServer(app, store, new Uri(address).Port, databasePath);
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            store.Dispose();
            throw;
        }
    }

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        try
        {
            await _app.StopAsync(ct).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _store.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private static WebApplication Build(GameServerOptions options, PlayerStore store)
    {
        // The empty builder reads no configuration, environment or appsettings and adds no
        // loggers: an embedded server stays quiet and cannot be moved by ASPNETCORE_ variables.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(MinBodyBytesPerSecond, options.BodyGracePeriod);
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        WebApplication app = builder.Build();
        Action<string, Exception> logUnexpected = options.LogUnexpected;
        var storageLog = new OncePerCause(options.LogWarning);
        Action<string> logWarning = options.LogWarning;
        app.Use((context, next) => HandleFailuresAsync(context, next, logUnexpected, storageLog, logWarning));
        app.Use(CheckRequestAsync);
        app.UseRouting();
        app.Use(AnswerUnmatchedAsync);

        RouteGroupBuilder api = app.MapGroup(BasePath);
        GameApi.Map(api, store, options);
        options.ExtraEndpoints?.Invoke(api);
        return app;
    }

    /// <summary>
    /// Turns refusals into their replies, a failing disk into a 503 with its reason (logged once
    /// per cause), a body cut short or sent too slowly into a 400 (a warning), and any other
    /// failure into a 500 without details, reported to the log with its stack trace.
    /// </summary>
    private static async Task HandleFailuresAsync(
        HttpContext context, RequestDelegate next, Action<string, Exception> logUnexpected, OncePerCause storageLog, Action<string> logWarning)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (ApiException refusal) when (!context.Response.HasStarted)
        {
            await ApiReply.ErrorAsync(context, refusal.StatusCode, refusal.Message).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client has gone; nobody reads a reply.
        }
        catch (SqliteException busy) when (!context.Response.HasStarted && busy.SqliteErrorCode is 5 or 6)
        {
            await ApiReply.ErrorAsync(context, StatusCodes.Status503ServiceUnavailable, "The database is busy; try again.").ConfigureAwait(false);
        }
        catch (Exception failure) when (!context.Response.HasStarted && StorageFailure.Classify(failure) is var (cause, reason))
        {
            storageLog.Log(cause, reason + " (" + Innermost(failure).Message + ")");
            await ApiReply.ErrorAsync(context, StatusCodes.Status503ServiceUnavailable, reason).ConfigureAwait(false);
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException bad) when (!context.Response.HasStarted)
        {
            // The client's fault, not the server's: no stack trace.
            logWarning(context.Request.Method + " " + context.Request.Path + ": " + bad.Message);
            await ApiReply.ErrorAsync(context, StatusCodes.Status400BadRequest, BodyIncomplete).ConfigureAwait(false);
        }
        catch (Exception failure)
        {
            logUnexpected(context.Request.Method + " " + context.Request.Path + " failed", failure);
            if (context.Response.HasStarted)
            {
                // Half a reply must not look whole: the server then aborts the connection.
                throw;
            }

            await ApiReply.ErrorAsync(context, StatusCodes.Status500InternalServerError, "Internal server error.").ConfigureAwait(false);
        }
    }

    private static Exception Innermost(Exception failure)
    {
        while (failure.InnerException is { } inner)
        {
            failure = inner;
        }

        return failure;
    }

    /// <summary>Gives the routing's bare 404 and 405 a reply body like every other refusal.</summary>
    private static async Task AnswerUnmatchedAsync(HttpContext context, RequestDelegate next)
    {
        if (context.GetEndpoint() is null)
        {
            await ApiReply.ErrorAsync(context, StatusCodes.Status404NotFound, "No such endpoint.").ConfigureAwait(false);
            return;
        }

        await next(context).ConfigureAwait(false);
        if (context.Response.StatusCode == StatusCodes.Status405MethodNotAllowed && !context.Response.HasStarted)
        {
            await ApiReply.ErrorAsync(context, StatusCodes.Status405MethodNotAllowed, "This endpoint does not take " + context.Request.Method + ".").ConfigureAwait(false);
        }
    }

    private static Task CheckRequestAsync(HttpContext context, RequestDelegate next)
    {
        if (!LoopbackHosts.IsAllowed(context.Request.Host))
        {
            return ApiReply.ErrorAsync(context, StatusCodes.Status400BadRequest, "Only loopback host names are served.");
        }

        // "/user/" (a fetch) and "/user//coins" match no route; say why instead of a bare 404 or 405.
        // ("POST /user/" is the creation, which routing matches with or without the slash.)
        string path = context.Request.Path.Value ?? string.Empty;
        if (path.StartsWith(UserPathPrefix, StringComparison.OrdinalIgnoreCase)
            && (path.Length == UserPathPrefix.Length ? !HttpMethods.IsPost(context.Request.Method) : path[UserPathPrefix.Length] == '/'))
        {
            return ApiReply.ErrorAsync(context, StatusCodes.Status400BadRequest, "The user id is empty.");
        }

        return next(context);
    }
}
