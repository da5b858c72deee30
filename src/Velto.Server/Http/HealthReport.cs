namespace Velto.Server.Http;

/// <summary>What /health answers: each service's state (up, down or off), and why when one is down.</summary>
public sealed record HealthReport(IReadOnlyDictionary<string, string> Services, string? Problem)
{
    public bool IsUp => Services.Values.All(state => state is "up" or "off");

    /// <summary>The answer's body: the states, and "error" with the reason when there is one.</summary>
    public Dictionary<string, string> Body()
    {
        var body = new Dictionary<string, string>(Services);
        if (Problem is not null) body["error"] = Problem;
        return body;
    }
}
