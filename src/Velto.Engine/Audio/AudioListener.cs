namespace Velto.Engine.Audio;

/// <summary>
/// The one listener of a game: its volume over every sound (0 mutes everything, as the pause does), the
/// sound output, and a record of the sounds started so tests can see what played.
/// </summary>
public sealed class AudioListener
{
    private const int KeptPlays = 1024;
    private readonly Queue<AudioPlay> _recent = new();
    private IAudioOutput? _output;
    private float _volume = 1f;

    /// <summary>The listener of a game, made on first use.</summary>
    public static AudioListener Of(Game game)
    {
        var listener = game.Services.TryGet<AudioListener>();
        if (listener is null) game.Services.Set(listener = new AudioListener());
        return listener;
    }

    /// <summary>Volume over every sound, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            _output?.SetMasterVolume(_volume);
        }
    }

    /// <summary>The sound device, or null to stay silent (headless, or no device found).</summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            _output?.SetMasterVolume(_volume);
        }
    }

    /// <summary>The most recent sounds started, oldest first (at most 1024).</summary>
    public IReadOnlyCollection<AudioPlay> Recent => _recent;

    /// <summary>Sounds started since the game began.</summary>
    public int PlayCount { get; private set; }

    /// <summary>How many of the kept plays used that clip.</summary>
    public int CountPlays(string clipName)
    {
        var n = 0;
        foreach (var p in _recent)
            if (p.Clip == clipName) n++;
        return n;
    }

    internal int Start(AudioClip clip, string source, double time, float volume, bool loop)
    {
        if (_recent.Count == KeptPlays) _recent.Dequeue();
        _recent.Enqueue(new AudioPlay(clip.Name, source, time, volume * _volume, loop));
        PlayCount++;
        return _output?.Start(clip, volume, loop) ?? -1;
    }

    internal void Stop(int voice)
    {
        if (voice >= 0) _output?.Stop(voice);
    }

    internal void SetVolume(int voice, float volume)
    {
        if (voice >= 0) _output?.SetVolume(voice, volume);
    }
}
