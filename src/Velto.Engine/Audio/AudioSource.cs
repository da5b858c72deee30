using Velto.Engine.Scene;

namespace Velto.Engine.Audio;

/// <summary>
/// Plays a clip from its object. With <see cref="PlayOnAwake"/> it plays each time its object is switched
/// on; switching the object off or destroying it stops the clip (not clips started by PlayOneShot).
/// </summary>
public sealed class AudioSource : Behaviour
{
    [NoCopy] private int _voice = -1;
    [NoCopy] private double _playingUntil;
    [NoCopy] private bool _looping;
    private float _volume = 1f;

    /// <summary>The clip that Play starts, or null for none.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1, times the listener's volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice >= 0 && Scene is not null) Listener.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Music, heard at the player's music volume rather than the effects volume.</summary>
    public bool Music { get; set; }

    /// <summary>Plays the clip over and over until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip whenever the object is switched on.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the clip (or a one-shot) is sounding.</summary>
    public bool IsPlaying => _looping || (Scene is not null && Clock.RealTime < _playingUntil);

    /// <summary>Plays the clip from its start, ending what this source was playing.</summary>
    public void Play()
    {
        StopVoice();
        if (Clip is null) return;
        _voice = Listener.Start(Clip, Name, Clock.Time, _volume, Loop, Music);
        _looping = Loop;
        _playingUntil = Math.Max(_playingUntil, Clock.RealTime + Clip.Length);
    }

    /// <summary>Plays another clip once over whatever plays; Stop does not end it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        Listener.Start(clip, Name, Clock.Time, _volume * Math.Clamp(volumeScale, 0f, 1f), loop: false);
        _playingUntil = Math.Max(_playingUntil, Clock.RealTime + clip.Length);
    }

    /// <summary>Ends the clip.</summary>
    public void Stop()
    {
        StopVoice();
        _playingUntil = 0;
    }

    /// <summary>Plays the clip when PlayOnAwake is set.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <summary>Stops the clip (one-shots play on).</summary>
    protected internal override void OnDisable() => Stop();

    private AudioListener Listener => AudioListener.Of(Game);

    private void StopVoice()
    {
        _looping = false;
        if (_voice < 0) return;
        Listener.Stop(_voice);
        _voice = -1;
    }
}
