/*
 * Checks the life cycle of ParticleEffect: emitting, fading out while the last particles live,
 * then stopped. Tests add an effect to a RenderFixture scene and step it in frames of 1/60 s, so
 * the frame counts are chosen to fall just before or after a known moment. Variants of the shared
 * Burst settings are made with a with expression, which copies them and leaves the original as it
 * was.
 */
using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Engine.Tests.Render;

public class ParticleEffectTests
{
    // A one-second burst whose particles live exactly half a second: stopped from 1.5 s on.
    private static readonly ParticleSettings Burst = new()
    {
        Duration = 1f, Burst = 10, Rate = 20, MaxParticles = 40,
        MinLifetime = 0.5f, MaxLifetime = 0.5f, MinSpeed = 1, MaxSpeed = 2,
    };

    /// <summary>
    /// Settings and PlayOnAwake are set while the component is being added, so they are in place
    /// before the first frame.
    /// </summary>
    private static ParticleEffect Add(RenderFixture f, ParticleSettings settings, bool playOnAwake = true) =>
        f.Scene.Create("effect").AddComponent<ParticleEffect>(e => { e.Settings = settings; e.PlayOnAwake = playOnAwake; });

    [Fact]
    public void AnEffectThatIsNotLooping_ReportsStoppedOnceItsDurationAndLastParticleAreOver()
    {
        using var f = new RenderFixture();
        var effect = Add(f, Burst);

        // 66 frames are 1.1 s: emission ended at 1 s, but particles born shortly before that still
        // live. The 30 frames further down bring it to 1.6 s, past the last of them.
        f.Step(66);
        Assert.True(effect.IsPlaying);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.Particles.Length > 0);

        f.Step(30);
        Assert.True(effect.IsStopped);
        Assert.Equal(0, effect.Particles.Length);
    }

    [Fact]
    public void ALoopingEffect_PlaysUntilStoppedAndThenFadesOut()
    {
        using var f = new RenderFixture();
        var effect = Add(f, Burst with { Looping = true, Rate = 120, MaxParticles = 200 });

        f.Step(300);
        Assert.True(effect.IsEmitting);

        effect.Stop();
        // 28 frames are 0.47 s, just under the lifetime of 0.5 s, and three more make 0.52 s. The
        // rate of 120 gives two new particles per frame, so some are freshly born when Stop is
        // called.
        f.Step(28);
        Assert.True(effect.IsPlaying);
        f.Step(3);
        Assert.True(effect.IsStopped);
    }

    [Fact]
    public void PlayOnAwakeOff_WaitsForPlay()
    {
        using var f = new RenderFixture();
        var effect = Add(f, Burst, playOnAwake: false);
        f.Step(10);
        Assert.True(effect.IsStopped);

        effect.Play();
        f.Step();

        Assert.True(effect.IsPlaying);
        Assert.True(effect.Particles.Length >= Burst.Burst);
    }

    [Fact]
    public void Particles_StartAtTheObjectAndStayInTheWorldWhenItMoves()
    {
        using var f = new RenderFixture();
        // With no speed and a life of 5 s, particles neither move nor die during the test, so
        // their positions show where they were released.
        var effect = Add(f, Burst with { MinSpeed = 0, MaxSpeed = 0, MinLifetime = 5, MaxLifetime = 5 });
        effect.Transform.Position = new Vector3(100, 0, 0);
        f.Step();
        var released = effect.Particles.Length;

        effect.Transform.Position = new Vector3(-100, 0, 0);
        f.Step();

        var left = effect.Particles.ToArray();
        // The slice relies on older particles keeping their places at the front of the array.
        Assert.All(left[..released], p => Assert.Equal(new Vector3(100, 0, 0), p.Position));
        Assert.All(left[released..], p => Assert.Equal(new Vector3(-100, 0, 0), p.Position));
    }

    [Fact]
    public void HidingTheObject_ClearsTheEffectAndShowingItPlaysAgain()
    {
        using var f = new RenderFixture();
        var effect = Add(f, Burst with { Looping = true });
        f.Step(10);

        effect.Object.SetActive(false);
        // Read without a step in between: hiding must stop and clear the effect at once.
        Assert.True(effect.IsStopped);
        Assert.Equal(0, effect.Particles.Length);

        effect.Object.SetActive(true);
        f.Step();
        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void Particles_NeverOutnumberTheLimit()
    {
        using var f = new RenderFixture();
        // Half a second at this rate asks for about 5,000 particles, and none dies within 3 s, so
        // the count must stand exactly at the limit.
        var effect = Add(f, Burst with { Rate = 10_000, MaxParticles = 25, MinLifetime = 3, MaxLifetime = 3 });

        f.Step(30);

        Assert.Equal(25, effect.Particles.Length);
    }

    [Fact]
    public void FrozenTime_FreezesTheEffect()
    {
        using var f = new RenderFixture();
        var effect = Add(f, Burst);
        f.Step();
        f.Game.Clock.TimeScale = 0;

        // Ten seconds of frames would end this one-second effect many times over if its time were
        // still running.
        f.Step(600);

        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void DestroyWhenDone_RemovesTheObjectAfterTheLastParticle()
    {
        using var f = new RenderFixture();
        var effect = Add(f, Burst);
        effect.DestroyWhenDone = true;

        // 85 frames are 1.42 s, before the last particle is gone; ten more make 1.58 s, past the
        // 1.5 s end.
        f.Step(85);
        Assert.True(effect.Object.IsAlive);
        f.Step(10);

        Assert.False(effect.Object.IsAlive);
        Assert.Null(f.Scene.Find("effect"));
    }
}
