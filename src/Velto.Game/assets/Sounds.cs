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

    // Four chords of four seconds, A minor to G: calm, for the menus.
    private static readonly Lazy<AudioClip> s_menuMusic = new(() => Music("menu music", 13, 4f, pulse: 0f,
        [[220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [196f, 261.6f, 329.6f], [196f, 246.9f, 293.7f]]));

    // D minor, B flat, G minor, A under a slow pulse: tense, for the missions.
    private static readonly Lazy<AudioClip> s_missionMusic = new(() => Music("mission music", 14, 3f, pulse: 2f,
        [[146.8f, 174.6f, 220f], [116.5f, 146.8f, 174.6f], [98f, 146.8f, 196f], [110f, 138.6f, 164.8f]]));

    /// <summary>The menus' quiet music (loop).</summary>
    public static AudioClip MenuMusic => s_menuMusic.Value;

    /// <summary>The missions' quiet music (loop).</summary>
    public static AudioClip MissionMusic => s_missionMusic.Value;

    private static readonly Lazy<AudioClip> s_hit = new(() => Clip("target hit", new SoundSynth(0.08f, 11)
        .Tone(Constant(1900f), Decay(0.02f, attack: 0.001f), harmonics: 0.4f)
        .Noise(Constant(0.8f), Decay(0.01f, attack: 0.001f))));

    private static readonly Lazy<AudioClip> s_kill = new(() => Clip("kill confirmed", new SoundSynth(0.45f, 12)
        .Tone(t => t < 0.12f ? 660f : 990f, Decay(0.18f, attack: 0.003f), harmonics: 0.5f)));

    private static readonly Lazy<AudioClip> s_empReady = new(() => Clip("emp ready", new SoundSynth(0.5f, 15)
        .Tone(t => t < 0.1f ? 520f : t < 0.2f ? 780f : 1040f, Decay(0.25f, attack: 0.004f), harmonics: 0.5f)
        .Tone(Constant(130f), Decay(0.3f), harmonics: 0.2f)));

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

    // Soft pads that cross-fade from chord to chord and round again, with a bass note that pulses when asked.
    private static AudioClip Music(string name, int seed, float chordSeconds, float pulse, float[][] chords)
    {
        var whole = chordSeconds * chords.Length;
        var synth = new SoundSynth(whole + 1f, seed);
        for (var c = 0; c < chords.Length; c++)
        {
            var from = c * chordSeconds;
            Func<float, float> swell = t => Swell(t, from, chordSeconds, whole);
            foreach (var hz in chords[c]) synth.Tone(Constant(hz), t => 0.18f * swell(t), harmonics: 0.15f);
            var bass = chords[c][0] / 2f;
            synth.Tone(Constant(bass), t => swell(t) * (pulse > 0f ? 0.3f * (0.6f + 0.4f * MathF.Cos(t * 2f * MathF.PI * pulse)) : 0.22f));
        }
        synth.Noise(Constant(0.01f), Constant(0.05f));
        return new AudioClip(name, synth.SeamlessLoop(1f).Normalised(0.5f), Rate);
    }

    // 1 while the chord plays, easing in and out over a second at each end; the last wraps into the first.
    private static float Swell(float t, float from, float length, float whole)
    {
        const float ease = 1f;
        var local = (t - from + whole) % whole;
        if (local > length + ease && local < whole - ease) return 0f;
        if (local >= whole - ease) return 0.5f - 0.5f * MathF.Cos(MathF.PI * (local - (whole - ease)) / ease);
        if (local <= length) return local < ease ? 0.5f - 0.5f * MathF.Cos(MathF.PI * local / ease) : 1f;
        return 0.5f + 0.5f * MathF.Cos(MathF.PI * (local - length) / ease);
    }
}
