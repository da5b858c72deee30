using Microsoft.Extensions.Hosting;

namespace Velto.Server.Http;

/// <summary>
/// A lifetime that listens to no signal: the server host, not Kestrel, decides when HTTP stops, so a
/// stop signal ends every service together instead of HTTP alone.
/// </summary>
internal sealed class ServerOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
