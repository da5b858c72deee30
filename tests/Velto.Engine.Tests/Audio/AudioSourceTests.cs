/*
 * Checks when an AudioSource starts and stops voices, and what the listener records of it.
 * FakeOutput takes the place of the sound device and writes each call down as text, so the tests
 * can compare order, volume and looping in one list. Source builds a scene with one source in it,
 * and RenderFixtureAudio owns the scene and must be disposed.
 */
using Velto.Engine.Audio;

namespace Velto.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero, as only the clips' lengths matter: Boom still plays after 30
    /// frames and is over after 61, and Hum is a tenth as long.
    /// </summary>
    private static readonly AudioClip Boom = new("boom", new float[22050]);
    private static readonly AudioClip Hum = new("hum", new float[2205]);

    // Records what reaches the sound device.
    private sealed class FakeOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Starts at a value that no test sets, so a master volume that never arrived cannot pass
        /// for 0 or 1.
        /// </summary>
        public float Master = -1;
        /// <summary>
        /// Voices count up from 0 in the order they start, so "stop 0" refers to the first start.
        /// </summary>
        private int _next;

        public int Start(AudioClip clip, float volume, bool loop)
        {
            Calls.Add($"start {clip.Name} {volume} {(loop ? "loop" : "once")}");
            return _next++;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume}");
        public void SetMasterVolume(float volume) => Master = volume;
    }

    private static (RenderFixtureAudio, AudioSource) Source(bool active, Action<AudioSource>? init = null)
    {
        var f = new RenderFixtureAudio();
        var obj = f.Fixture.Scene.Create("explosionaudio");
        obj.SetActive(active);
        // Boom is set first so that init can replace it. The settings are made inside
        // AddComponent, early enough for PlayOnAwake = false to keep an active source silent.
        var source = obj.AddComponent<AudioSource>(s => { s.Clip = Boom; init?.Invoke(s); });
        return (f, source);
    }

    [Fact]
    public void ASourceSwitchedOn_PlaysItsClipOnce()
    {
        var (f, source) = Source(active: false);
        using var _ = f;
        f.Fixture.Step(5);
        Assert.Equal(0, f.Listener.PlayCount);

        source.Object.SetActive(true);
        f.Fixture.Step(30);

        Assert.Equal(["start boom 1 once"], f.Output.Calls);
        Assert.True(source.IsPlaying);
        // 61 frames after the start in all, past the end of the clip.
        f.Fixture.Step(31);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeOff_StaysSilentWhenSwitchedOn()
    {
        var (f, _) = Source(active: true, s => s.PlayOnAwake = false);
        using var __ = f;
        f.Fixture.Step(5);

        Assert.Empty(f.Output.Calls);
    }

    [Fact]
    public void ListenerVolumeZero_MutesEverySoundAndIsRecordedSo()
    {
        var (f, source) = Source(active: true, s => s.PlayOnAwake = false);
        using var _ = f;
        f.Listener.Volume = 0f;

        // Muted sounds are still played and recorded, marked as not audible; the volume acts
        // through the device's master volume.
        source.Play();
        source.PlayOneShot(Hum);

        Assert.Equal(0f, f.Output.Master);
        Assert.All(f.Listener.Recent, p => Assert.False(p.Audible));
        f.Listener.Volume = 1f;
        Assert.Equal(1f, f.Output.Master);
    }

    [Fact]
    public void ALoop_PlaysUntilItsObjectIsSwitchedOff()
    {
        var (f, source) = Source(active: true, s => { s.Clip = Hum; s.Loop = true; });
        using var _ = f;
        // Many times the length of Hum, so only looping can keep it playing.
        f.Fixture.Step(600);
        Assert.True(source.IsPlaying);

        source.Object.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.Equal(["start hum 1 loop", "stop 0"], f.Output.Calls);
    }

    [Fact]
    public void PlayOneShot_OutlivesStopAndDoesNotReplaceTheClip()
    {
        // The loop starts without a frame being stepped, which makes it voice 0.
        var (f, source) = Source(active: true, s => { s.Clip = Hum; s.Loop = true; s.Volume = 0.5f; });
        using var _ = f;

        // The one-shot's volume is multiplied by the source's: 0.5 × 0.5 = 0.25.
        source.PlayOneShot(Boom, 0.5f);
        // Stops the loop only; the one-shot, voice 1, gets no stop call.
        source.Stop();

        Assert.Equal(["start hum 0.5 loop", "start boom 0.25 once", "stop 0"], f.Output.Calls);
        Assert.Equal(1, f.Listener.CountPlays("boom"));
    }

    // The fixture with the fake sound device plugged into its listener.
    private sealed class RenderFixtureAudio : IDisposable
    {
        public readonly Velto.Engine.Tests.Render.RenderFixture Fixture = new();
        public readonly FakeOutput Output = new();

        /// <summary>
        /// Field initialisers run before the constructor's body, so the fixture exists by now. The
        /// output is plugged in before any source is made, so no start is missed.
        /// </summary>
        public RenderFixtureAudio() => Listener.Output = Output;

        public AudioListener Listener => AudioListener.Of(Fixture.Game);

        public void Dispose() => Fixture.Dispose();
    }
}
