using System.Net.Http.Json;
using System.Text.Json;
using Velto.Online.Security;

namespace Velto.Server.Tests.Services;

/// <summary>A guest's connect token from a server's HTTP service, as the game asks for one.</summary>
public static class GuestTokens
{
    public static ConnectToken From(int httpPort, string nick = "")
    {
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{httpPort}/") };
        using var answer = http.PostAsJsonAsync("backend/connect/guest", new { nick }).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
        var body = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        return ConnectToken.FromWire(body.GetProperty("token").GetString(), body.GetProperty("key").GetString())
            ?? throw new InvalidOperationException("The server's answer holds no connect token.");
    }
}
