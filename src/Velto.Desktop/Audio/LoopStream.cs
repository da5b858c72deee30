using Raylib_cs;
using Velto.Engine.Audio;

namespace Velto.Desktop.Audio;

/// <summary>A looping clip streamed from its own copy of the clip's WAV bytes, which Raylib reads as it plays.</summary>
internal sealed unsafe class LoopStream : IDisposable
{
    private readonly byte* _data;
    private Music _music;

    public LoopStream(AudioClip clip)
    {
        var wav = WavFile.Encode(clip);
        // The stream keeps reading this memory, so it must not move: Raylib's own allocation, freed after the stream.
        _data = (byte*)Raylib.MemAlloc((uint)wav.Length);
        wav.CopyTo(new Span<byte>(_data, wav.Length));
        fixed (byte* type = ".wav\0"u8) _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _data, wav.Length);
        _music.Looping = true;
        Raylib.PlayMusicStream(_music);
    }

    public void SetVolume(float volume) => Raylib.SetMusicVolume(_music, volume);

    /// <summary>Tops up the stream's buffers; called every frame.</summary>
    public void Feed() => Raylib.UpdateMusicStream(_music);

    public void Dispose()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        Raylib.MemFree(_data);
    }
}
