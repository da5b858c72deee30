namespace Velto.Game.progress;

/// <summary>The advert service's settings: the game id every initialising component passes on.</summary>
public sealed record AdvertSettings(string GameId)
{
    public const string GameIdVariable = "VELTO_ADVERTS_GAME_ID";
    public const string DefaultGameId = "velto-house";

    /// <summary>The game id from the environment, else the build's own.</summary>
    public static AdvertSettings FromEnvironment(Func<string, string?> env) =>
        new(env(GameIdVariable) is { Length: > 0 } id ? id : DefaultGameId);
}
