using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Input;
using Velto.Engine.Tests;
using Velto.Game.scenes;
using Velto.Game.templates;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

/// <summary>The sounds a player hears for what happens: fire, hits, the EMP's readiness, the result, a button.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private int Plays(string clip) => AudioListener.Of(_f.Game).Recent.Count(p => p.Clip == clip);

    [Fact]
    public void AFighterOpeningFireOnTheShip_SnapsAtMostOnceASecond_TheHitsSoundWithoutRestartingEveryFrame_AndTheEmpChimesAsItUnlocks()
    {
        var m = _f.LoadMission("level2", fleet: s =>
            s.Instantiate(FleetTemplates.Fighter(ExplosionTemplate.Create(), "enemy2"), new Vector3(0f, 0f, -200f), Quaternion.Identity));
        _f.Run(7.5f);

        Assert.True(m.Health.health < 100f);
        Assert.InRange(Plays("enemy fire"), 1, 8);
        // Some 7 s of beam: the hit sound is heard through, not started on each of 400 frames.
        Assert.InRange(Plays("damage hit"), 1, 7f * 60f / 10f);
        Assert.Equal(1, Plays("emp ready"));
    }

    [Theory]
    [InlineData(true, "mission passed")]
    [InlineData(false, "mission failed")]
    public void TheResult_PlaysItsSoundOnce(bool win, string clip)
    {
        var m = _f.LoadMission("level2", fleet: win ? null : s => s.Create("far", position: new Vector3(0, 0, -5000), tag: "enemy"));
        if (!win) m.Health.SetHealth(0f);
        _f.Run(3f);

        Assert.Equal(1, Plays(clip));
    }

    [Fact]
    public void AMenuButton_Clicks()
    {
        using var t = new TestGame();
        VeltoGame.Install(t.Game);
        var keys = new ScriptedInput();
        t.Game.Input.Source = keys;
        t.Load(MenuScene.Name);
        keys.Tap(t.Game.Clock.FrameCount + 1, Key.D);
        t.Step(2);

        Assert.Contains(AudioListener.Of(t.Game).Recent, p => p.Clip == "ui click");
    }

    // A track still being made holds up no frame: the screen runs on in silence and the track starts, looping
    // as music, once made; a track made before the screen plays from its first frame.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScreensMusic_StartsOnceMade_WithoutHoldingUpItsFrames(bool madeBefore)
    {
        using var gate = new ManualResetEventSlim(madeBefore);
        var track = new Lazy<AudioClip>(() =>
        {
            gate.Wait(TimeSpan.FromSeconds(30));
            return new AudioClip("test track", new float[4800], 48000);
        });
        if (madeBefore) _ = track.Value;
        using var t = new TestGame();
        var music = t.Load("music", s => MusicTrack.Add(s, track)).Find(MusicTrack.ObjectName)!.GetComponent<AudioSource>()!;
        bool Heard() => music.Music && AudioListener.Of(t.Game).Recent.Any(p => p is { Clip: "test track", Loop: true });
        t.Step(30);
        Assert.Equal(madeBefore, Heard());

        gate.Set();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!Heard() && DateTime.UtcNow < until)
        {
            t.Step();
            Thread.Sleep(1);
        }
        Assert.True(Heard(), "the track never started");
        Assert.True(music.IsPlaying);
    }
}
