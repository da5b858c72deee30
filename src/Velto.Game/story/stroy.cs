using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Game.progress;

namespace Velto.Game.story;

/// <summary>The story screen: marks the story as seen and returns to the menu after a while or when skipped.</summary>
public sealed class stroy : Behaviour
{
    public const float Period = 7f;

    public string path = "";

    protected override void OnStart()
    {
        path = Data.PathOf(ProgressFiles.Story);
        StartSequence(EndAfterAWhile());
    }

    /// <summary>The skip control, and the end of the story's time.</summary>
    public void stopstory()
    {
        this.Progress().SetFlag(ProgressFiles.Story);
        Game.LoadScene("menu");
    }

    private IEnumerable<Wait> EndAfterAWhile()
    {
        while (true)
        {
            yield return Wait.Seconds(Period);
            stopstory();
        }
    }
}
