using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Quillfen.Server.Samples;

/// <summary>
/// The servers that the request client's sample components talk to: sign-in and dashboard on
/// one port, the cloud-instance service on another, both on 127.0.0.1 only.
/// </summary>
public static class SampleServers
{
    public const string Usage = "Usage: samples [--api-port N] [--cloud-port N]   (0 picks a free port; defaults 8081 and 8082)";

    /// <summary>Starts both servers.</summary>
    /// <exception cref="IOException">A port is taken or cannot be bound.</exception>
    /// <exception cref="ArgumentException">An option is out of range or empty.</exception>
    public static async Task<RunningSampleServers> StartAsync(SampleServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= SampleServerOptions.FromEnvironment();
        options.Validate();
        var sampleApi = new SampleApi(options.Email, options.Password);
        WebApplication api = Build(options.ApiPort, sampleApi.Map);
        WebApplication? cloud = null;
        try
        {
            int apiPort = await StartAsync(api, ct).ConfigureAwait(false);
            cloud = Build(options.CloudPort, CloudSample.Map);
            int cloudPort = await StartAsync(cloud, ct).ConfigureAwait(false);
            return new RunningSampleServers(api, apiPort, cloud, cloudPort);
        }
        catch
        {
            await StopAsync(api).ConfigureAwait(false);
            if (cloud is not null)
            {
                await StopAsync(cloud).ConfigureAwait(false);
            }

            throw;
        }
    }

    /// <summary>
    /// Runs the sample servers until Ctrl+C or SIGTERM. <paramref name="args"/> are the options
    /// after the mode word: "--api-port N", "--cloud-port N", "--help". Answers the exit code.
    /// </summary>
    public static async Task<int> RunFromCommandLineAsync(string[] args)
    {
        SampleServerOptions options = SampleServerOptions.FromEnvironment();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--api-port" when i + 1 < args.Length && TryPort(args[i + 1], out int apiPort):
                    options.ApiPort = apiPort;
                    i++;
                    break;
                case "--cloud-port" when i + 1 < args.Length && TryPort(args[i + 1], out int cloudPort):
                    options.CloudPort = cloudPort;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("Quillfen sample servers: cannot read \"" + args[i] + "\".");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        using var stop = new StopSignal();

        RunningSampleServers servers;
        try
        {
            servers = await StartAsync(options).ConfigureAwait(false);
        }
        catch (IOException failure)
        {
            Console.Error.WriteLine("Quillfen sample servers: cannot start: " + failure.Message);
            return 1;
        }

        await using (servers.ConfigureAwait(false))
        {
            // The account's e-mail is shown so that a developer knows which one to use; the password never is.
            Console.WriteLine("Sample sign-in on " + servers.LoginUrl + ", dashboard on " + servers.DashboardUrl + " (test account " + options.Email + ").");
            Console.WriteLine("Sample cloud-instance service on " + servers.CloudCreateUrl + ". Ctrl+C stops them.");
            await stop.Stopped.ConfigureAwait(false);
        }

        return 0;
    }

    internal static async Task StopAsync(WebApplication app)
    {
        try
        {
            await app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) && port <= 65535;

    private static WebApplication Build(int port, Action<IEndpointRouteBuilder> map)
    {
        // No configuration, environment or loggers: an embedded server stays quiet and its
        // address cannot be moved by ASPNETCORE_ variables.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, port);
        });
        builder.Services.AddRoutingCore();

        // Ctrl+C belongs to whoever runs the servers, not to the servers themselves.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        WebApplication app = builder.Build();
        app.UseRouting();
        map(app);
        return app;
    }

    private static async Task<int> StartAsync(WebApplication app, CancellationToken ct)
    {
        await app.StartAsync(ct).ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Uri(address).Port;
    }
}
