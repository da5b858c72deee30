using System.Net.Sockets;

namespace Velto.Server.Tests.Cluster;

/// <summary>
/// The cluster's one published HTTP address, as a load balancer keeps it: each request goes to the first
/// node in the order given that takes the connection, so a lost node's players are answered by another.
/// </summary>
public sealed class FrontDoor(Func<IEnumerable<int>> httpPorts) : DelegatingHandler(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(2) })
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        HttpRequestException? refused = null;
        foreach (var port in httpPorts())
        {
            request.RequestUri = new UriBuilder(request.RequestUri!) { Port = port }.Uri;
            try
            {
                return await base.SendAsync(request, cancellationToken);
            }
            catch (HttpRequestException e) when (e.InnerException is SocketException)
            {
                refused = e;
            }
        }
        throw refused ?? new HttpRequestException("no node to send the request to");
    }
}
