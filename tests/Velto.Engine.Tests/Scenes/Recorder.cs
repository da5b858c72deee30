using Velto.Engine.Scene;
using Velto.Engine.Time;

namespace Velto.Engine.Tests.Scenes;

/// <summary>A behaviour that writes every hook it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnPhysicsStep() => Note("physics");

    /// <summary>Notes each resume of a sequence that waits the given seconds between steps.</summary>
    public IEnumerable<Wait> Ticks(float seconds, string name)
    {
        while (true)
        {
            yield return Wait.Seconds(seconds);
            Note(name);
        }
    }
}
