/*
 * Measures heap allocation of warmed-up frames and requires it to reach zero. Both tests build a
 * scene, step it until pools and caches have filled, then take up to five rounds of 60 frames and
 * keep the lowest byte count. The final assertions on counters prove that the behaviours really
 * ran, since an idle scene would also allocate nothing.
 */
using Velto.Engine.Scene;
using Velto.Engine.Time;

namespace Velto.Engine.Tests.Scenes;

public class FrameAllocationTests
{
    /// <summary>
    /// Covers frame, late frame and physics hooks plus a sequence that resumes about ten times a
    /// second.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Frames;
        public int Steps;
        public int Resumes;

        protected internal override void OnStart() => StartSequence(Every(0.1f));
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnLateFrame() => Frames++;
        protected internal override void OnPhysicsStep() => Steps++;

        private IEnumerable<Wait> Every(float seconds)
        {
            while (true)
            {
                yield return Wait.Seconds(seconds);
                Resumes++;
            }
        }
    }

    [Fact]
    public void AWarmFrame_WithBehavioursStepsSequencesAndLookups_AllocatesNothing()
    {
        using var t = new TestGame();
        t.Load("busy", s =>
        {
            for (var i = 0; i < 200; i++) s.Create("ship " + i, tag: i % 2 == 0 ? "enemy" : "friend").AddComponent<Ticker>();
        });
        t.Step(120);

        // The runtime may still be recompiling hot methods in the first rounds; a warm round allocates nothing.
        var fewest = long.MaxValue;
        // The loop ends at the first round with zero bytes, so one clean round is enough to pass.
        // Starting from the largest long guarantees that the first round runs.
        for (var round = 0; round < 5 && fewest > 0; round++)
        {
            // The counter covers this thread alone; allocations made on other threads would go
            // unseen.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                t.Game.Step(TestGame.Frame);
                _ = t.Scene.CountWithTag("enemy") + (t.Scene.Find("ship 7") is null ? 0 : 1);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        // At least 181 frames have run, about 3 s: roughly 30 resumes and 150 physics steps, so
        // both limits leave room.
        Assert.All(t.Scene.FindAll<Ticker>(), k => Assert.True(k.Resumes > 20 && k.Steps > 100));
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void SwitchingObjectsOffAndOn_OnceWarm_AllocatesNothing()
    {
        using var t = new TestGame();
        var ships = new List<SceneObject>();
        t.Load("marks", s =>
        {
            for (var i = 0; i < 20; i++)
            {
                var ship = s.Create("ship " + i, tag: "enemy");
                ship.AddComponent<Counter>();
                // The wing gives each ship a child, so switching the ship also has to update a
                // hierarchy.
                s.Create("wing " + i).Transform.SetParent(ship.Transform, keepWorld: false);
                ships.Add(ship);
            }
        });
        t.Step(10);

        var fewest = long.MaxValue;
        for (var round = 0; round < 5 && fewest > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                // Even passes switch the ships off and odd ones on. Pass 59 leaves them on, so the
                // next round starts from the same state.
                foreach (var ship in ships) ship.SetActive(i % 2 == 1);
                t.Game.Step(TestGame.Frame);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        // Each ship ran its frames while it was on.
        Assert.All(ships, s => Assert.True(s.GetComponent<Counter>()!.Frames >= 40));
    }
}
