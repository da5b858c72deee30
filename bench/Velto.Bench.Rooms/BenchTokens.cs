using System.Security.Cryptography;
using Velto.Online.Security;
using Velto.Server.Identity;

namespace Velto.Bench.Rooms;

/// <summary>
/// The server key a run's rooms servers share with its players, made once per run and handed to the child servers
/// through the environment, so every player brings a guest token its server takes, as the game does.
/// </summary>
public static class BenchTokens
{
    private const string Variable = "VELTO_BENCH_SERVER_KEY";
    /// <summary>The run's key, base64; the parent makes it before it starts a child, which reads it.</summary>
    public static string KeyText { get; } = Environment.GetEnvironmentVariable(Variable) ?? Made();

    private static readonly ConnectTokens Tokens = new(Convert.FromBase64String(KeyText), TimeSpan.FromMinutes(30));

    public static ConnectToken Guest(int index) => Tokens.Issue(new ConnectClaims("", "bench " + index, 0, 0));

    private static string Made()
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        Environment.SetEnvironmentVariable(Variable, key);
        return key;
    }
}
