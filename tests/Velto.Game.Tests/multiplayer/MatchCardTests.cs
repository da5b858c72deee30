/*
 * Plays the match card with keys in a match of three: opening, resuming, the settings and leaving.
 * The first game checks that the card does not stop the clock; the second leaves while shot down,
 * and the third stays to see the notice.
 */
using Velto.Engine.Input;
using Velto.Game.multiplayer;
using Velto.Game.scenes;

namespace Velto.Game.Tests.multiplayer;

public sealed class MatchCardTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void Esc_OpensTheCardOverAMatchThatGoesOn_EscResumes_OOpensTheSettings_AndLeaveGoesToTheMenu()
    {
        var (a, b, c) = _net.QuietMatch();
        var card = a.Scene.FindFirst<MatchCard>()!;

        a.Press(Key.Escape);
        _net.StepFrames(2);
        Assert.True(card.IsOpen);
        var before = a.T.Game.Clock.Time;
        _net.StepFrames(10);
        Assert.True(a.T.Game.Clock.Time > before, "the match goes on behind the card");
        a.Press(Key.Escape);
        _net.StepFrames(2);
        Assert.False(card.IsOpen);

        a.Press(Key.Escape);
        _net.StepFrames(2);
        a.Press(Key.O);
        _net.StepFrames(2);
        Assert.NotNull(a.Scene.FindFirst<SettingsScreen>());

        // Shot down and waiting to come back, with the ship's own interface hidden, Esc still opens the card.
        a.Press(Key.Escape);
        _net.StepFrames(2);
        // Set on the game's copy of its own ship, which takes it out of play.
        b.HealthOf(b.Actor).health = 0f;
        _net.StepFrames(10);
        // Proves that the ship's interface is gone, so the Esc below is tried in that state.
        Assert.Null(b.Scene.Find(MatchScene.ControlsName));
        // Read while the player is still in the room, for the notice checked on another game.
        var leaver = b.Rooms.LocalPlayer.NickName;
        b.Press(Key.Escape);
        _net.StepFrames(2);
        Assert.True(b.Scene.FindFirst<MatchCard>()!.IsOpen);
        b.Press(Key.Backspace);
        _net.StepUntil(() => b.SceneName == MenuScene.Name && b.Rooms.IsFullyDisconnected, "the leaver to reach the menu");
        _net.StepUntil(() => c.Scene.FindFirst<MatchNotices>()!.Lines.Contains(leaver + " left the match"), "the others to hear it");
        Assert.True(MatchScenes.IsMatch(c.SceneName));
    }
}
