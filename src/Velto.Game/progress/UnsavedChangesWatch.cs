using Velto.Engine.Platform;

namespace Velto.Game.progress;

/// <summary>Puts an <see cref="UnsavedNotice"/> into whatever scene is up while the data folder refuses changes.</summary>
public sealed class UnsavedChangesWatch(Engine.Game game, ProgressFiles files) : IPolledService
{
    private UnsavedNotice? _notice;

    void IPolledService.Poll()
    {
        if (files.UnsavedCount == 0 || game.ActiveScene is not { IsLoaded: true } scene) return;
        if (_notice is { IsAlive: true } && _notice.Scene == scene) return;
        _notice = UnsavedNotice.Present(scene);
    }
}
