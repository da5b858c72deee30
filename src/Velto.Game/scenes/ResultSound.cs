using Velto.Engine.Audio;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.campaign;

namespace Velto.Game.scenes;

/// <summary>Plays the win's fanfare or the loss's falling chord once, as the result text first says which.</summary>
public sealed class ResultSound : Behaviour
{
    public levelmanager? manager;
    public AudioSource? source;
    private bool _played;

    protected override void OnLateFrame()
    {
        if (_played || manager is null || source is null) return;
        var won = manager.added > 0;
        if (!won && GetComponent<Text>()?.Value != levelmanager.FailedText) return;
        _played = true;
        source.PlayOneShot(won ? Sounds.MissionPassed : Sounds.MissionFailed);
    }
}
