/*
 * Checks when sequences resume and what ends them. The fixture loads a scene with one recorder and
 * registers an empty second scene for the case that leaves the first. Tests start Ticks on the
 * recorder and read its own journal, where the blank label turns entries into ".tick" and the
 * like.
 */
using Velto.Engine.Tests.Scenes;

namespace Velto.Engine.Tests.Time;

public class SequenceTests
{
    private static (TestGame t, Recorder r) Fixture()
    {
        var t = new TestGame();
        t.Catalog("other");
        t.Load("seq", s => s.Create("timer").AddComponent<Recorder>());
        return (t, t.Scene.FindFirst<Recorder>()!);
    }

    [Fact]
    public void Sequences_CountGameTime_AndSeveralCopiesRunAtOnce()
    {
        var (t, r) = Fixture();
        using var _ = t;
        r.StartSequence(r.Ticks(1f, "one"));
        t.Run(0.5f);
        r.StartSequence(r.Ticks(1f, "two"));
        // Rounds to 29 frames, 59 in all, one short of the first sequence's second.
        t.Run(0.49f);
        Assert.DoesNotContain(r.Journal, e => e.EndsWith("one") || e.EndsWith("two"));
        t.Run(0.02f);
        Assert.Equal(new[] { ".one" }, r.Journal.Where(e => e.EndsWith("one") || e.EndsWith("two")));
        // Frame 90 is 60 frames after "two" began at frame 30; "one" is not due again until frame
        // 120.
        t.Run(0.5f);
        Assert.Equal(new[] { ".one", ".two" }, r.Journal.Where(e => e.EndsWith("one") || e.EndsWith("two")));
    }

    [Fact]
    public void FourSecondWait_ResumesOnFrame240()
    {
        var (t, r) = Fixture();
        using var _ = t;
        r.StartSequence(r.Ticks(4f, "tick"));
        // 239 frames are 3.98 s; the 240th must count as the full 4 s, although 1/60 has no exact
        // float value.
        t.Step(239);
        Assert.DoesNotContain(".tick", r.Journal);
        t.Step();
        Assert.Contains(".tick", r.Journal);
    }

    [Fact]
    public void TimeScaleZero_FreezesSequences()
    {
        var (t, r) = Fixture();
        using var _ = t;
        r.StartSequence(r.Ticks(0.1f, "tick"));
        t.Game.Clock.TimeScale = 0;
        t.Run(3f);
        Assert.DoesNotContain(".tick", r.Journal);
        t.Game.Clock.TimeScale = 1;
        // 12 frames cover the 0.1 s wait; had the frozen 3 s counted, the entry would have come
        // before this.
        t.Run(0.2f);
        Assert.Contains(".tick", r.Journal);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("load")]
    public void Sequences_EndWithTheirObjectOrScene(string ending)
    {
        var (t, r) = Fixture();
        using var _ = t;
        // The wait has not elapsed when the ending strikes, so even one ".tick" means the sequence
        // outlived it.
        var seq = r.StartSequence(r.Ticks(0.1f, "tick"));
        switch (ending)
        {
            case "destroy": r.Object.Destroy(); break;
            case "deactivate": r.Object.SetActive(false); break;
            case "load": t.Game.LoadScene("other"); break;
        }
        // Long enough for about ten resumes if the sequence were still running.
        t.Run(1f);
        Assert.False(seq.Running);
        Assert.DoesNotContain(".tick", r.Journal);
    }

    [Fact]
    public void DisablingTheBehaviour_KeepsItsSequencesRunning()
    {
        var (t, r) = Fixture();
        using var _ = t;
        r.StartSequence(r.Ticks(0.1f, "tick"));
        // Unlike deactivating the object, this stops the behaviour's frame hooks but not its
        // sequences.
        r.Enabled = false;
        t.Run(0.2f);
        Assert.Contains(".tick", r.Journal);
    }
}
