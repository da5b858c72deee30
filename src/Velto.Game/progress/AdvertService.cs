using Velto.Engine.Platform;

namespace Velto.Game.progress;

/// <summary>
/// Velto's own advert service: house adverts for the game itself, shown as a full-screen overlay in the
/// running scene. Placements become ready once the service is initialised and again after each advert;
/// every report reaches the registered listeners on the main thread at the start of the next frame.
/// </summary>
public sealed class AdvertService : IPolledService
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string DefaultPlacement = "video";
    public const string InterstitialNotReady = "Interstitial ad not ready at the moment! Please try again later!";

    private readonly Engine.Game _game;
    private readonly List<IAdvertListener> _listeners = new();
    private readonly Queue<Action<IAdvertListener>> _reports = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private string? _gameId;
    private houseadvert? _showing;
    private int _shown;

    public AdvertService(Engine.Game game, AdvertSettings settings)
    {
        _game = game;
        Settings = settings;
    }

    /// <summary>The settings the scenes take the game id from.</summary>
    public AdvertSettings Settings { get; }

    public bool IsInitialized => _gameId is not null;

    /// <summary>What the player was paid for an advert, kept over the scene reload that follows until a screen shows it.</summary>
    public string? PaidNotice { get; set; }

    /// <summary>Starts the service; later calls change nothing. House adverts are the same in test mode.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (_gameId is not null) return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            ReportError($"Adverts need a game id; set {AdvertSettings.GameIdVariable}.");
            return;
        }
        _gameId = gameId;
        MakeReady(DefaultPlacement);
        MakeReady(RewardedPlacement);
    }

    /// <summary>Whether an advert of the placement can be shown now.</summary>
    public bool IsReady(string placementId = DefaultPlacement) => _showing is null && _ready.Contains(placementId);

    /// <summary>Shows an advert of the placement over the running scene; an advert that cannot show fails.</summary>
    public void Show(string placementId = DefaultPlacement)
    {
        var scene = _game.ActiveScene;
        if (!IsReady(placementId) || scene is null)
        {
            ReportError($"No advert of \"{placementId}\" is ready to show.");
            _reports.Enqueue(l => l.OnAdvertFinish(placementId, AdvertOutcome.Failed));
            return;
        }
        _ready.Remove(placementId);
        _showing = houseadvert.Present(scene, placementId, _shown++);
        _reports.Enqueue(l => l.OnAdvertStart(placementId));
    }

    /// <summary>Shows an interstitial if one is ready, else says so in the log.</summary>
    public void ShowInterstitialAd()
    {
        if (IsReady()) Show();
        else _game.Log.Info(InterstitialNotReady);
    }

    public void AddListener(IAdvertListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdvertListener listener) => _listeners.Remove(listener);

    /// <summary>Called by the overlay when its advert ends; the next house advert is ready at once.</summary>
    internal void Ended(houseadvert advert, AdvertOutcome outcome)
    {
        if (_showing != advert) return;
        _showing = null;
        var placementId = advert.placementId;
        _reports.Enqueue(l => l.OnAdvertFinish(placementId, outcome));
        MakeReady(placementId);
    }

    void IPolledService.Poll()
    {
        if (_reports.Count == 0) return;
        // A listener may leave while hearing a report; the others still hear it.
        var listeners = _listeners.ToArray();
        while (_reports.TryDequeue(out var report))
            foreach (var l in listeners) report(l);
    }

    private void MakeReady(string placementId)
    {
        _ready.Add(placementId);
        _reports.Enqueue(l => l.OnAdvertReady(placementId));
    }

    private void ReportError(string message)
    {
        _game.Log.Warning(message);
        _reports.Enqueue(l => l.OnAdvertError(message));
    }
}
