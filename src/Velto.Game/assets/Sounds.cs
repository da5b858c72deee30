using Velto.Engine.Audio;
using static Velto.Game.assets.SoundSynth;

namespace Velto.Game.assets;

/// <summary>The game's sounds, synthesised once per process. Loops are marked; play them with Loop set.</summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> s_laser = new(() => Clip("laser hum", new SoundSynth(0.5f, 1)
        .Tone(t => 110f + 2f * MathF.Sin(t * 2f * MathF.PI * 6f), Constant(0.6f), harmonics: 0.8f)
        .Tone(Constant(440f), Constant(0.15f))
        .Noise(Constant(0.5f), Constant(0.08f))
        .SeamlessLoop(0.05f)));

    private static readonly Lazy<AudioClip> s_thrusters = new(() => Clip("thrusters", new SoundSynth(1.2f, 2)
        .Noise(Constant(0.06f), Constant(1f))
        .Noise(Constant(0.3f), t => 0.25f + 0.05f * MathF.Sin(t * 2f * MathF.PI * 5f))
        .SeamlessLoop(0.2f)));

    private static readonly Lazy<AudioClip> s_explosion = new(() => Clip("explosion", new SoundSynth(1.6f, 3)
        .Noise(t => 0.5f * MathF.Exp(-t * 3f), Decay(0.45f))
        .Tone(t => 70f - 30f * t, Decay(0.3f))));

    private static readonly Lazy<AudioClip> s_damage = new(() => Clip("damage hit", new SoundSynth(0.25f, 4)
        .Tone(t => 190f - 200f * t, Decay(0.08f), harmonics: 1f)
        .Noise(Constant(0.7f), Decay(0.04f))));

    private static readonly Lazy<AudioClip> s_hyperjump = new(() => Clip("hyperjump", new SoundSynth(1.5f, 5)
        .Tone(t => 180f + 1400f * t * t, t => MathF.Min(1f, t * 4f) * MathF.Exp(-MathF.Max(0f, t - 1f) * 6f) * 0.6f)
        .Noise(t => 0.05f + 0.4f * t, t => MathF.Sin(MathF.PI * t / 1.5f) * 0.7f)));

    private static readonly Lazy<AudioClip> s_missile = new(() => Clip("missile launch", new SoundSynth(0.7f, 6)
        .Noise(t => 0.6f - 0.7f * t, Decay(0.3f, attack: 0.02f))
        .Tone(t => 900f - 900f * t, Decay(0.2f), harmonics: 0.3f)));

    private static readonly Lazy<AudioClip> s_emp = new(() => Clip("emp", new SoundSynth(1.3f, 7)
        .Tone(t => 1200f * MathF.Exp(-t * 3f) + 60f, Decay(0.5f), harmonics: 0.6f)
        .Tone(Constant(55f), t => Decay(0.8f)(t) * (0.5f + 0.5f * MathF.Sin(t * 2f * MathF.PI * 18f)))));

    private static readonly Lazy<AudioClip> s_click = new(() => Clip("ui click", new SoundSynth(0.06f, 8)
        .Tone(Constant(1500f), Decay(0.012f, attack: 0.001f))
        .Noise(Constant(0.9f), Decay(0.005f, attack: 0.001f))));

    private static readonly Lazy<AudioClip> s_voiceBed = new(() => Clip("voice-over bed", new SoundSynth(4.5f, 9)
        .Tone(Constant(110f), t => 0.3f + 0.1f * MathF.Sin(t * MathF.PI * 0.5f))
        .Tone(Constant(165f), t => 0.2f + 0.1f * MathF.Sin(t * MathF.PI))
        .Tone(Constant(262f), t => 0.12f + 0.06f * MathF.Sin(t * MathF.PI * 1.5f))
        .Noise(Constant(0.02f), Constant(0.3f))
        .SeamlessLoop(0.5f)));

    private static readonly Lazy<AudioClip> s_beam = new(() => Clip("beam", new SoundSynth(0.5f, 10)
        .Tone(Constant(90f), Constant(0.5f), harmonics: 1f)
        .Tone(t => 720f + 30f * MathF.Sin(t * 2f * MathF.PI * 8f), Constant(0.1f))
        .SeamlessLoop(0.05f)));

    // Eight bars round A minor, slow and open: calm, for the menus.
    private static readonly Lazy<AudioClip> s_menuMusic = new(() => new AudioClip("menu music", new MusicComposer(Rate, 13).Compose(
        [new(0, 3, 7), new(-4, 0, 3), new(3, 7, 10), new(-2, 2, 5), new(5, 8, 12), new(-4, 0, 3), new(-2, 2, 5), new(-5, -1, 2)],
        beatsPerMinute: 72f, pulse: false, brightness: 0.7f), Rate));

    // Eight bars round D minor over a beating bass: tense, for the missions.
    private static readonly Lazy<AudioClip> s_missionMusic = new(() => new AudioClip("mission music", new MusicComposer(Rate, 14).Compose(
        [new(-7, -4, 0), new(-11, -7, -4), new(-14, -7, -2), new(-12, -8, -5), new(-7, -4, 0), new(-4, 0, 3), new(-9, -5, -2), new(-12, -8, -5)],
        beatsPerMinute: 96f, pulse: true, brightness: 1f), Rate));

    /// <summary>The menus' quiet music (loop).</summary>
    public static AudioClip MenuMusic => s_menuMusic.Value;

    /// <summary>The missions' quiet music (loop).</summary>
    public static AudioClip MissionMusic => s_missionMusic.Value;

    /// <summary>The menus' music, made when first asked for: a screen can show before it is made.</summary>
    public static Lazy<AudioClip> MenuMusicMaker => s_menuMusic;

    /// <summary>The missions' music, made when first asked for: a mission can show before it is made.</summary>
    public static Lazy<AudioClip> MissionMusicMaker => s_missionMusic;

    private static readonly Lazy<AudioClip> s_hit = new(() => Clip("target hit", new SoundSynth(0.08f, 11)
        .Tone(Constant(1900f), Decay(0.02f, attack: 0.001f), harmonics: 0.4f)
        .Noise(Constant(0.8f), Decay(0.01f, attack: 0.001f))));

    private static readonly Lazy<AudioClip> s_kill = new(() => Clip("kill confirmed", new SoundSynth(0.45f, 12)
        .Tone(t => t < 0.12f ? 660f : 990f, Decay(0.18f, attack: 0.003f), harmonics: 0.5f)));

    private static readonly Lazy<AudioClip> s_empReady = new(() => Clip("emp ready", new SoundSynth(0.5f, 15)
        .Tone(t => t < 0.1f ? 520f : t < 0.2f ? 780f : 1040f, Decay(0.25f, attack: 0.004f), harmonics: 0.5f)
        .Tone(Constant(130f), Decay(0.3f), harmonics: 0.2f)));

    private static readonly Lazy<AudioClip> s_enemyFire = new(() => Clip("enemy fire", new SoundSynth(0.35f, 16)
        .Tone(t => 1400f * MathF.Exp(-t * 9f) + 180f, Decay(0.12f, attack: 0.002f), harmonics: 0.9f)
        .Noise(t => 0.6f - t, Decay(0.06f, attack: 0.002f))));

    private static readonly Lazy<AudioClip> s_win = new(() => Clip("mission passed", new SoundSynth(2.2f, 17)
        .Tone(t => t < 0.25f ? 392f : t < 0.5f ? 494f : t < 0.75f ? 587f : 784f, t => Decay(0.9f, attack: 0.01f)(MathF.Max(0f, t - 0.75f)) * (t < 0.75f ? 0.7f : 1f), harmonics: 0.4f)
        .Tone(Constant(196f), t => 0.4f * Decay(1.2f, attack: 0.05f)(t))));

    private static readonly Lazy<AudioClip> s_loss = new(() => Clip("mission failed", new SoundSynth(2.4f, 18)
        .Tone(t => 330f - 120f * t, Decay(0.9f, attack: 0.02f), harmonics: 0.6f)
        .Tone(t => 262f - 100f * t, t => 0.7f * Decay(1.1f, attack: 0.05f)(t))
        .Noise(Constant(0.05f), t => 0.3f * Decay(0.8f)(t))));

    /// <summary>The snap of an enemy beam opening fire.</summary>
    public static AudioClip EnemyFire => s_enemyFire.Value;

    /// <summary>A rising fanfare when a mission is won.</summary>
    public static AudioClip MissionPassed => s_win.Value;

    /// <summary>A falling chord when a mission is lost.</summary>
    public static AudioClip MissionFailed => s_loss.Value;

    /// <summary>Three rising notes as the EMP button unlocks.</summary>
    public static AudioClip EmpReady => s_empReady.Value;

    /// <summary>A tick each time a shot of the player's lands on a craft.</summary>
    public static AudioClip TargetHit => s_hit.Value;

    /// <summary>Two rising notes when a craft the player fought is destroyed.</summary>
    public static AudioClip KillConfirmed => s_kill.Value;

    /// <summary>The laser's hum while it is on (loop).</summary>
    public static AudioClip LaserHum => s_laser.Value;

    /// <summary>The boost's roar (loop).</summary>
    public static AudioClip Thrusters => s_thrusters.Value;

    public static AudioClip Explosion => s_explosion.Value;

    /// <summary>A hit on the player's ship.</summary>
    public static AudioClip DamageHit => s_damage.Value;

    public static AudioClip Hyperjump => s_hyperjump.Value;

    public static AudioClip MissileLaunch => s_missile.Value;

    public static AudioClip Emp => s_emp.Value;

    public static AudioClip UiClick => s_click.Value;

    /// <summary>The soft bed under the assistant's words (loop).</summary>
    public static AudioClip VoiceOverBed => s_voiceBed.Value;

    /// <summary>An enemy beam's buzz (loop).</summary>
    public static AudioClip Beam => s_beam.Value;

    private static AudioClip Clip(string name, SoundSynth synth) => new(name, synth.Normalised(), Rate);
}
