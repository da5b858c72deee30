using Raylib_cs;
using Velto.Engine;
using Velto.Engine.Audio;
using Velto.Engine.Platform;

namespace Velto.Desktop.Audio;

/// <summary>
/// Plays the game's sounds on Raylib's audio device: one-shots as aliases of one loaded sound per clip,
/// loops as streams so they repeat without a gap. Polled each frame to keep streams fed and to let go of
/// finished voices; the listener's volume is Raylib's master volume.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IPolledService, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> _shots = new();
    private readonly Dictionary<int, LoopStream> _loops = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;

    private RaylibAudioOutput() { }

    /// <summary>Opens the sound device and plugs it into the game's listener; without one the game stays silent, with one warning.</summary>
    public static void Install(Game game)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            game.Log.Warning("No sound device found; Velto runs without sound.");
            return;
        }
        var output = new RaylibAudioOutput();
        game.Services.Set(output);
        AudioListener.Of(game).Output = output;
    }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        var voice = _nextVoice++;
        if (loop)
        {
            var stream = new LoopStream(clip);
            stream.SetVolume(volume);
            _loops[voice] = stream;
            return voice;
        }
        var shot = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(shot, volume);
        Raylib.PlaySound(shot);
        _shots[voice] = shot;
        return voice;
    }

    public void Stop(int voice)
    {
        if (_loops.Remove(voice, out var stream)) stream.Dispose();
        else if (_shots.Remove(voice, out var shot)) Release(shot);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_loops.TryGetValue(voice, out var stream)) stream.SetVolume(volume);
        else if (_shots.TryGetValue(voice, out var shot)) Raylib.SetSoundVolume(shot, volume);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Poll()
    {
        foreach (var stream in _loops.Values) stream.Feed();
        _finished.Clear();
        foreach (var (voice, shot) in _shots)
            if (!Raylib.IsSoundPlaying(shot)) _finished.Add(voice);
        foreach (var voice in _finished) Stop(voice);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return _sounds[clip] = sound;
    }

    private static void Release(Sound shot)
    {
        Raylib.StopSound(shot);
        Raylib.UnloadSoundAlias(shot);
    }

    public void Dispose()
    {
        foreach (var stream in _loops.Values) stream.Dispose();
        foreach (var shot in _shots.Values) Release(shot);
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _loops.Clear();
        _shots.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
