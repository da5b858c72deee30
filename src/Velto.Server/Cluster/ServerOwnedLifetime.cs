using Microsoft.Extensions.Hosting;

namespace Velto.Server.Cluster;

/// <summary>
/// The silo's host starts and stops when the server says, never on a console signal of its own: the
/// server's stop takes every service down in order.
/// </summary>
internal sealed class ServerOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
