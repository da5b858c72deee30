namespace Velto.Engine.Platform;

/// <summary>A service that has work to do on the main thread once a frame (delivering network answers).</summary>
public interface IPolledService
{
    /// <summary>Runs on the main thread at the start of every frame, before input is sampled.</summary>
    void Poll();
}
