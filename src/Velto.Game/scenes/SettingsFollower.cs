using Velto.Engine.Scene;
using Velto.Game.settings;

namespace Velto.Game.scenes;

/// <summary>Calls its action whenever the player's settings change, for as long as its scene lasts.</summary>
public sealed class SettingsFollower : Behaviour
{
    public Action? changed;

    private SettingsService? _settings;
    private readonly Action _relay;

    public SettingsFollower() => _relay = () => changed?.Invoke();

    protected override void OnStart()
    {
        _settings = Services.TryGet<SettingsService>();
        if (_settings is not null) _settings.Changed += _relay;
    }

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.Changed -= _relay;
    }
}
