/*
 * Checks that explosions are reused instead of made anew: a finished copy goes inactive, stays
 * alive and is started again at the next place. The tests spawn through Explosions into an empty
 * battle scene and step frames of 1/60 s, so frame counts stand for fixed times. They look at the
 * particle layers, the flying hull pieces and finally the memory used.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.templates;

namespace Velto.Game.Tests.effects;

public sealed class EffectPoolTests : IDisposable
{
    private readonly Battlefield _b = new Battlefield().Open();

    public void Dispose() => _b.Dispose();

    private SceneObject Boom(Vector3 at) => Explosions.Spawn(_b.Scene, _b.Explosion, at)!;

    private static List<ParticleEffect> Layers(SceneObject boom)
    {
        var layers = new List<ParticleEffect>();
        boom.GetComponentsInChildren(layers);
        return layers;
    }

    [Fact]
    public void ADoneExplosion_RestsAndPlaysAgainWhereTheNextOneIsWanted_WithEveryLayer()
    {
        var first = Boom(new Vector3(0, 0, 100));
        _b.Step();
        Assert.All(Layers(first), e => Assert.True(e.IsPlaying));
        // 150 frames are 2.5 seconds, long enough for the whole explosion to end.
        _b.Step(150);
        Assert.False(first.ActiveSelf);
        Assert.True(first.IsAlive);

        var second = Boom(new Vector3(50, 0, 0));
        _b.Step();
        Assert.Same(first, second);
        Assert.Equal(new Vector3(50, 0, 0), second.Transform.Position);
        var layers = Layers(second);
        Assert.Equal(4, layers.Count);
        Assert.All(layers, e => Assert.True(e.IsPlaying && e.Particles.Length > 0));
    }

    [Fact]
    public void HullPieces_TumbleOutFromWhereItWentOff_Cooling_AndAreGoneBeforeTheCopyRests_ThenStartAgainFromTheNextPlace()
    {
        // The second round plays after the first copy has gone to rest, so it shows whether reused
        // pieces start from the new place.
        var places = new[] { new Vector3(0, 0, 100), new Vector3(-300, 40, 0) };
        foreach (var at in places)
        {
            var boom = Boom(at);
            var debris = boom.GetComponentInChildren<TumblingDebris>()!;
            var pieces = debris.Object.Transform.Children.Select(c => (c, c.Object.GetComponent<MeshRenderer>()!)).ToList();
            // The turns are read before any frame runs, to compare with those after 20 frames.
            var turns = pieces.Select(p => p.c.Rotation).ToList();
            _b.Step(20);
            Assert.Equal(ExplosionTemplate.DebrisPieces, debris.Flying);
            for (var i = 0; i < pieces.Count; i++)
            {
                var (piece, renderer) = pieces[i];
                // The two places lie over 300 apart, so a piece left at the earlier one would fall
                // outside this range.
                Assert.InRange(Vector3.Distance(piece.Position, at), 3f, 60f);
                // A quaternion and its negative are the same turn, hence the absolute value. The
                // limit asks for a turn of more than about 1.6 degrees.
                Assert.True(MathF.Abs(Quaternion.Dot(turns[i], piece.Rotation)) < 0.9999f, $"piece {i} does not tumble");
                Assert.NotEqual(Vector3.Zero, renderer.Material!.Emission);
            }
            _b.Step(80);
            // 100 frames in, the pieces are gone but the copy is still active; by frame 130 it
            // must rest.
            Assert.True(boom.ActiveSelf, "the embers outlast the pieces");
            Assert.Equal(0, debris.Flying);
            _b.Step(30);
            Assert.False(boom.ActiveSelf);
        }
    }

    [Fact]
    public void OnceWarm_ExplosionsEveryFewFrames_AllocateNothing_AndKeepAFewCopies()
    {
        var frame = 0;
        void Frame()
        {
            // One explosion every 12 frames, cycling through seven places from x = 0 to 180.
            if (frame++ % 12 == 0) Boom(new Vector3(frame % 7 * 30f, 0, 200));
            _b.Step();
        }
        // Five seconds and 25 explosions fill the pool before anything is measured.
        for (var i = 0; i < 300; i++) Frame();

        // The runtime may still be recompiling hot methods in the first rounds; a warm round allocates nothing.
        var fewest = long.MaxValue;
        for (var round = 0; round < 5 && fewest > 0; round++)
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++) Frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        // About two seconds of explosion, one every fifth of a second.
        Assert.InRange(EffectPool.In(_b.Scene).CopiesOf(_b.Explosion), 8, 12);
    }
}
