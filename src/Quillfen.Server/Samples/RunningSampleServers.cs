/*
 * Holds two started web applications and derives from their ports the addresses callers use.
 * SampleServers.StartAsync creates it once both are listening; from then on it owns them. Disposal
 * stops the sign-in server first, then the cloud one.
 */
using Microsoft.AspNetCore.Builder;

namespace Quillfen.Server.Samples;

/// <summary>The started sample servers and their addresses; disposing stops both.</summary>
public sealed class RunningSampleServers : IAsyncDisposable
{
    private readonly WebApplication _api;
    private readonly WebApplication _cloud;
    private int _stopped;

    /// <summary>
    /// Takes the ports really bound, because an option of 0 leaves the choice to the system.
    /// </summary>
    internal RunningSampleServers(WebApplication api, int apiPort, WebApplication cloud, int cloudPort)
    {
        _api = api;
        _cloud = cloud;
        ApiPort = apiPort;
        CloudPort = cloudPort;
        ApiBaseUrl = "http://127.0.0.1:" + apiPort;
        CloudBaseUrl = "http://127.0.0.1:" + cloudPort;
    }

    public int ApiPort { get; }

    public int CloudPort { get; }

    /// <summary>For example "http://127.0.0.1:8081".</summary>
    public string ApiBaseUrl { get; }

    public string CloudBaseUrl { get; }

    public string LoginUrl => ApiBaseUrl + SampleApi.LoginPath;

    public string DashboardUrl => ApiBaseUrl + SampleApi.DashboardPath;

    /// <summary>The address the cloud sample posts to, query included.</summary>
    public string CloudCreateUrl => CloudBaseUrl + CloudSample.CreatePath + "?type=" + CloudSample.InstanceType;

    public async ValueTask DisposeAsync()
    {
        // Only the first call passes; a later one returns at once, even while the servers are
        // still stopping.
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        try
        {
            await SampleServers.StopAsync(_api).ConfigureAwait(false);
        }
        finally
        {
            // Runs even if stopping the first server throws.
            await SampleServers.StopAsync(_cloud).ConfigureAwait(false);
        }
    }
}
