namespace Velto.Engine.Audio;

/// <summary>
/// The one listener of a game: its volume over every sound (0 mutes everything, as the pause does), the
/// player's own volumes (master, effects, music), the sound output, and a record of the sounds started so
/// tests can see what played.
/// </summary>
public sealed class AudioListener
{
    private const int KeptPlays = 1024;
    private readonly Queue<AudioPlay> _recent = new();
    private IAudioOutput? _output;
    private readonly Dictionary<int, (float Volume, bool Music)> _loops = new();
    private float _volume = 1f;
    private float _playerVolume = 1f;
    private float _effects = 1f;
    private float _music = 1f;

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
            _volume = Clamp01(value);
            _output?.SetMasterVolume(_volume);
        }
    }

    /// <summary>
    /// The player's master volume: what "full" means when play goes on after a pause. Changing it changes
    /// <see cref="Volume"/> too, unless sound is muted.
    /// </summary>
    public float PlayerVolume
    {
        get => _playerVolume;
        set
        {
            _playerVolume = Clamp01(value);
            if (_volume > 0f) Volume = _playerVolume;
        }
    }

    /// <summary>The player's volume for sound effects, 0..1, under the master.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set
        {
            _effects = Clamp01(value);
            RefreshLoops();
        }
    }

    /// <summary>The player's volume for music, 0..1, under the master.</summary>
    public float MusicVolume
    {
        get => _music;
        set
        {
            _music = Clamp01(value);
            RefreshLoops();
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

    internal int Start(AudioClip clip, string source, double time, float volume, bool loop, bool music = false)
    {
        var heard = volume * (music ? _music : _effects);
        if (_recent.Count == KeptPlays) _recent.Dequeue();
        _recent.Enqueue(new AudioPlay(clip.Name, source, time, heard * _volume, loop));
        PlayCount++;
        var voice = _output?.Start(clip, heard, loop) ?? -1;
        if (voice >= 0 && loop) _loops[voice] = (volume, music);
        return voice;
    }

    internal void Stop(int voice)
    {
        if (voice < 0) return;
        _loops.Remove(voice);
        _output?.Stop(voice);
    }

    // Only loops are music; a one-shot is an effect.
    internal void SetVolume(int voice, float volume)
    {
        if (voice < 0) return;
        var music = _loops.TryGetValue(voice, out var loop) && loop.Music;
        if (_loops.ContainsKey(voice)) _loops[voice] = (volume, music);
        _output?.SetVolume(voice, volume * (music ? _music : _effects));
    }

    private void RefreshLoops()
    {
        foreach (var (voice, loop) in _loops) _output?.SetVolume(voice, loop.Volume * (loop.Music ? _music : _effects));
    }

    private static float Clamp01(float v) => Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);
}
