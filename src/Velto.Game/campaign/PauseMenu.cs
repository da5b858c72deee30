using Velto.Engine.Audio;
using Velto.Engine.Scene;

namespace Velto.Game.campaign;

/// <summary>
/// The mission screen's pause panel. The mission controller only freezes time and mutes sound; this panel
/// brings both back, on resume and before going home.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public levelmanager? manager;
    public SceneObject? panel;

    public void pause()
    {
        manager?.playpause();
        panel?.SetActive(true);
    }

    public void resume()
    {
        Clock.TimeScale = 1f;
        AudioListener.Of(Game).Volume = 1f;
        panel?.SetActive(false);
    }

    public void home()
    {
        resume();
        manager?.home();
    }
}
