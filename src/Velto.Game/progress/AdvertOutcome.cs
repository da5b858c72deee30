namespace Velto.Game.progress;

/// <summary>How an advert ended: watched to the end, closed early, or never shown.</summary>
public enum AdvertOutcome { Finished, Skipped, Failed }
