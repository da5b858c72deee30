using Velto.Engine.Audio;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.campaign;

/// <summary>
/// The mission screen's pause panel. The mission controller only freezes time and mutes sound; this panel
/// brings both back, on resume and before going home. The panel covers the screen's other buttons, and
/// their keys rest with them until play goes on.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public levelmanager? manager;
    public SceneObject? panel;
    public Button[] covered = [];

    public void pause()
    {
        manager?.playpause();
        panel?.SetActive(true);
        Cover(true);
    }

    public void resume()
    {
        Clock.TimeScale = 1f;
        // Full is the player's own volume.
        var listener = AudioListener.Of(Game);
        listener.Volume = listener.PlayerVolume;
        panel?.SetActive(false);
        Cover(false);
    }

    public void home()
    {
        resume();
        manager?.home();
    }

    private void Cover(bool paused)
    {
        foreach (var b in covered) b.Enabled = !paused;
    }
}
