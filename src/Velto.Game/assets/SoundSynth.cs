namespace Velto.Game.assets;

/// <summary>Small building blocks for synthesised sounds: tones, noise, envelopes, at one sample rate.</summary>
internal sealed class SoundSynth(float seconds, int seed)
{
    public const int Rate = Velto.Engine.Audio.AudioClip.DefaultSampleRate;
    private readonly Random _random = new(seed);

    private float[] _samples = new float[(int)(seconds * Rate)];

    /// <summary>Adds a sine whose frequency and loudness follow functions of time (seconds).</summary>
    public SoundSynth Tone(Func<float, float> hertz, Func<float, float> gain, float harmonics = 0f)
    {
        var phase = 0.0;
        for (var i = 0; i < _samples.Length; i++)
        {
            var t = i / (float)Rate;
            phase += hertz(t) / Rate;
            var p = (float)(phase * 2 * Math.PI);
            // A touch of the octave and twelfth makes a sine buzz like a machine.
            _samples[i] += gain(t) * (MathF.Sin(p) + harmonics * (0.5f * MathF.Sin(2 * p) + 0.33f * MathF.Sin(3 * p)));
        }
        return this;
    }

    /// <summary>Adds noise smoothed by a one-pole low-pass whose strength (0..1, 1 = raw) follows time.</summary>
    public SoundSynth Noise(Func<float, float> brightness, Func<float, float> gain)
    {
        var low = 0f;
        for (var i = 0; i < _samples.Length; i++)
        {
            var t = i / (float)Rate;
            low += Math.Clamp(brightness(t), 0.001f, 1f) * ((float)_random.NextDouble() * 2f - 1f - low);
            _samples[i] += gain(t) * low;
        }
        return this;
    }

    /// <summary>Blends the last part into the first so the clip loops without a click.</summary>
    public SoundSynth SeamlessLoop(float fadeSeconds)
    {
        var n = Math.Min((int)(fadeSeconds * Rate), _samples.Length / 2);
        var start = _samples.Length - n;
        for (var i = 0; i < n; i++)
        {
            var w = i / (float)n;
            _samples[i] = _samples[i] * w + _samples[start + i] * (1f - w);
        }
        _samples = _samples[..start];
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalised(float peak = 0.8f)
    {
        var max = 1e-6f;
        foreach (var s in _samples) max = MathF.Max(max, MathF.Abs(s));
        var k = peak / max;
        for (var i = 0; i < _samples.Length; i++) _samples[i] *= k;
        return _samples;
    }

    /// <summary>1 at the start, falling by e every <paramref name="tau"/> seconds.</summary>
    public static Func<float, float> Decay(float tau, float attack = 0.005f) =>
        t => MathF.Min(1f, t / attack) * MathF.Exp(-t / tau);

    public static Func<float, float> Constant(float v) => _ => v;
}
