using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Game.progress;

namespace Velto.Game.story;

/// <summary>The splash screen: after a short pause, a first-time player goes to the story, everyone else to the menu.</summary>
public sealed class splashimage : Behaviour
{
    public const float Pause = 4f;

    public string path = "";

    protected override void OnStart()
    {
        path = Data.PathOf(ProgressFiles.Story);
        StartSequence(Leave());
    }

    private IEnumerable<Wait> Leave()
    {
        yield return Wait.Seconds(Pause);
        menu.LoadFirstScreen(this);
    }
}
