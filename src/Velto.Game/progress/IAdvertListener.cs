namespace Velto.Game.progress;

/// <summary>Receives the advert service's reports, always on the main thread at the start of a frame.</summary>
public interface IAdvertListener
{
    void OnAdvertReady(string placementId);
    void OnAdvertStart(string placementId);
    void OnAdvertFinish(string placementId, AdvertOutcome outcome);
    void OnAdvertError(string message);
}
