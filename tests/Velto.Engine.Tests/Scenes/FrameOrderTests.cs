/*
 * Pins down the order of hooks within a frame, the fixed physics rate and the order among
 * behaviours. Recorders write into one shared journal, so its sequence of entries is the execution
 * order. Loading a scene already runs its first frame, which is why expected physics counts
 * include that frame's 1/60 s.
 */
using Velto.Engine.Scene;
using Velto.Engine.Time;

namespace Velto.Engine.Tests.Scenes;

public class FrameOrderTests
{
    private sealed class Sequenced : Recorder
    {
        protected internal override void OnStart()
        {
            // The base call writes the start entry; without it "a.start" would be missing from the
            // journal.
            base.OnStart();
            StartSequence(EveryFrame());
        }

        private IEnumerable<Wait> EveryFrame()
        {
            while (true)
            {
                // Waiting comes before noting, so the starting frame has no sequence entry and the
                // first appears in frame 2.
                yield return Wait.NextFrame;
                Journal.Add($"{Label}.sequence");
            }
        }
    }

    [Fact]
    public void Hooks_RunInFrameOrder_WithPhysicsStepsSequencesAndLateStep()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        t.Load("order", s =>
        {
            s.Create("a").AddComponent<Sequenced>(r => { r.Journal = journal; r.Label = "a"; });
            s.Create("b").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "b"; });
        });

        // Frame 1: the scene loads; creation hooks, then starts; 1/60 s is less than one physics step.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start",
            "a.frame", "b.frame", "a.late", "b.late" }, journal);

        journal.Clear();
        t.Step();
        // Frame 2: 2/60 s have passed, so one 0.02 s step is due, before the frame hooks.
        Assert.Equal(new[] { "a.physics", "b.physics", "a.frame", "b.frame", "a.sequence", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void PhysicsSteps_AreFixed_FiftyPerSecondAtSixtyFrames()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        t.Load("steps", s => s.Create("a").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "a"; }));
        // No physics entry is lost here, because the load frame's 1/60 s is shorter than a 0.02 s
        // step; its time still counts towards the total.
        journal.Clear();
        t.Step(60);
        // 61/60 s in all: 50 whole steps of 0.02 s.
        Assert.Equal(50, journal.Count(e => e == "a.physics"));
        Assert.Equal(60, journal.Count(e => e == "a.frame"));
    }

    [Fact]
    public void Behaviours_RunInObjectCreationOrder_EvenWhenAddedLater()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        var scene = t.Load("later", s =>
        {
            s.Create("first");
            s.Create("second").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "second"; });
        });
        // This recorder is added after the one on "second", but its object was created earlier,
        // and that decides the order.
        scene.Find("first")!.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "first"; });
        // Lets the new recorder get its create and start hooks before the measured frame.
        t.Step();
        journal.Clear();
        t.Step();
        Assert.Equal(new[] { "first.frame", "second.frame" }, journal.Where(e => e.EndsWith(".frame")));
    }
}
