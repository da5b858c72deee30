namespace Velto.Engine.Audio;

/// <summary>Where sounds are heard: the desktop's sound device. Without one the game is silent.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip at a volume (0..1, before the master volume); returns a voice to stop or change it.</summary>
    int Start(AudioClip clip, float volume, bool loop);

    /// <summary>Ends a voice that Start returned.</summary>
    void Stop(int voice);

    /// <summary>Changes a voice's volume (0..1, before the master volume).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>The listener's volume over every voice.</summary>
    void SetMasterVolume(float volume);
}
