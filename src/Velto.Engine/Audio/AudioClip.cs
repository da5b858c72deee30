namespace Velto.Engine.Audio;

/// <summary>A sound in memory: mono PCM samples in −1..1 at a sample rate. An asset: copies share it.</summary>
public sealed class AudioClip
{
    /// <summary>A clip of mono samples at a sample rate; throws when the rate is not positive.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate such as 22050.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The sample rate of clips made without one: 22050 Hz.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>The clip's name, as plays record it.</summary>
    public string Name { get; }

    /// <summary>Mono samples in −1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
