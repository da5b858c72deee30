namespace Velto.Game.assets;

/// <summary>
/// Writes a looping piece from a chord progression: soft pads that swell through each bar, a bass on the
/// root (pulsing on the beats when asked), and a plucked arpeggio whose pattern a seeded draw varies from
/// bar to bar, with a short melody over every second bar. Each note is written only over its own span and
/// wraps round the end, so the loop has no seam and the piece takes a few milliseconds to make.
/// </summary>
public sealed class MusicComposer(int sampleRate, int seed)
{
    /// <summary>A chord: its notes as semitones above A 220 Hz (negative below).</summary>
    public readonly record struct Chord(params int[] Notes);

    private readonly Random _random = new(seed);

    /// <summary>
    /// One bar of four beats per chord at <paramref name="beatsPerMinute"/>; <paramref name="pulse"/> makes the
    /// bass beat, <paramref name="brightness"/> (0..1) how loud the arpeggio and the melody play.
    /// </summary>
    public float[] Compose(Chord[] progression, float beatsPerMinute, bool pulse, float brightness)
    {
        var beat = 60f / beatsPerMinute;
        var bar = 4f * beat;
        var samples = new float[(int)(progression.Length * bar * sampleRate)];
        for (var c = 0; c < progression.Length; c++)
        {
            var chord = progression[c].Notes;
            var start = c * bar;
            foreach (var n in chord) Pad(samples, start, bar, Hertz(n), 0.16f);
            Bass(samples, start, bar, beat, Hertz(chord[0] - 12), pulse);
            Arpeggio(samples, start, beat, chord, 0.11f * brightness);
            if (c % 2 == 1) Melody(samples, start, beat, chord, 0.09f * brightness);
        }
        return Normalise(samples, 0.5f);
    }

    private static float Hertz(int semitones) => 220f * MathF.Pow(2f, semitones / 12f);

    // A chord tone held through the bar, easing in and out a little past its ends so bars blend.
    private void Pad(float[] s, float start, float length, float hz, float gain)
    {
        const float ease = 0.6f;
        Note(s, start - ease, length + 2f * ease, hz, t =>
        {
            var edge = MathF.Min(t, length + 2f * ease - t) / ease;
            return gain * Math.Clamp(edge, 0f, 1f);
        }, harmonics: 0.12f, vibrato: 0.003f);
    }

    private void Bass(float[] s, float start, float bar, float beat, float hz, bool pulse)
    {
        if (!pulse)
        {
            Note(s, start, bar, hz, t => 0.2f * MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (bar - t) / 0.2f), harmonics: 0.3f);
            return;
        }
        for (var b = 0; b < 4; b++)
            Note(s, start + b * beat, beat * 0.9f, hz, t => 0.28f * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / (beat * 0.45f)), harmonics: 0.5f);
    }

    // Eighth notes over the chord's tones an octave up, in an order drawn for the bar.
    private void Arpeggio(float[] s, float start, float beat, int[] chord, float gain)
    {
        if (gain <= 0f) return;
        var pattern = _random.Next(3);
        for (var i = 0; i < 8; i++)
        {
            var step = pattern switch { 0 => i, 1 => 7 - i, _ => i % 2 == 0 ? i / 2 : chord.Length - 1 - i / 2 };
            var note = chord[((step % chord.Length) + chord.Length) % chord.Length] + 12 + (i >= 4 && pattern == 2 ? 12 : 0);
            Pluck(s, start + i * beat / 2f, beat * 1.5f, Hertz(note), gain * (i % 2 == 0 ? 1f : 0.7f));
        }
    }

    // Three or four longer notes from the chord and its neighbours in the scale, two octaves up.
    private void Melody(float[] s, float start, float beat, int[] chord, float gain)
    {
        if (gain <= 0f) return;
        var count = 3 + _random.Next(2);
        var at = 0f;
        for (var i = 0; i < count; i++)
        {
            var note = chord[_random.Next(chord.Length)] + 24 + (_random.Next(3) == 0 ? 2 : 0);
            var length = beat * (i == count - 1 ? 2f : 1f);
            Note(s, start + at, length * 1.3f, Hertz(note), t => gain * MathF.Min(1f, t / 0.04f) * MathF.Exp(-t / (length * 0.8f)), harmonics: 0.2f, vibrato: 0.006f);
            at += length * (4f / (count + 1));
        }
    }

    private void Pluck(float[] s, float start, float length, float hz, float gain) =>
        Note(s, start, length, hz, t => gain * MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.22f), harmonics: 0.35f);

    // Adds one note over its own span, wrapping round the end of the piece.
    private void Note(float[] s, float start, float length, float hz, Func<float, float> gain, float harmonics = 0f, float vibrato = 0f)
    {
        var first = (int)(start * sampleRate);
        var count = (int)(length * sampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sampleRate;
            phase += hz * (1f + vibrato * MathF.Sin(t * 2f * MathF.PI * 5f)) / sampleRate;
            var p = (float)(phase * 2 * Math.PI);
            var v = gain(t) * (MathF.Sin(p) + harmonics * (0.5f * MathF.Sin(2 * p) + 0.25f * MathF.Sin(3 * p)));
            var at = ((first + i) % s.Length + s.Length) % s.Length;
            s[at] += v;
        }
    }

    private static float[] Normalise(float[] s, float peak)
    {
        var max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        for (var i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
