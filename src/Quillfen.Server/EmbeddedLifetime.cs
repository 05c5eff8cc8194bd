using Microsoft.Extensions.Hosting;

namespace Quillfen.Server;

/// <summary>
/// Replaces the console lifetime, which would take Ctrl+C and SIGTERM for itself and stop only the
/// server inside the game; the owner of <see cref="GameServer"/> decides when it stops.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
