using Velto.Engine.Scene;
using Velto.Game.scenes;

namespace Velto.Game.multiplayer;

/// <summary>
/// The card Esc opens over a match, quick or clan: Resume, Settings and Leave. Nothing pauses online, so
/// the match goes on behind it; Leave takes the way every online screen leaves to the menu.
/// </summary>
public sealed class MatchCard : Behaviour
{
    public SceneObject? panel;

    [NoCopy] private bool _leaving;

    public bool IsOpen => panel?.ActiveSelf ?? false;

    public void open() => panel?.SetActive(true);

    public void resume() => panel?.SetActive(false);

    public void settings() => SettingsScreen.Open(Scene!);

    public void leave()
    {
        if (_leaving) return;
        _leaving = true;
        StartSequence(quickstartroomcontroller.LeaveToMenu(this));
    }
}
