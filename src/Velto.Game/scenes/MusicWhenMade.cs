using Velto.Engine.Audio;
using Velto.Engine.Scene;

namespace Velto.Game.scenes;

/// <summary>
/// Makes its object's music on a worker and starts it once made: composing a track takes the best part of a
/// second, which a screen's first frame would otherwise spend standing still.
/// </summary>
public sealed class MusicWhenMade : Behaviour
{
    public Lazy<AudioClip>? clip;

    [NoCopy] private Task<AudioClip>? _making;

    protected override void OnCreate()
    {
        var made = clip;
        if (made is not null) _making = Task.Run(() => made.Value);
    }

    protected override void OnFrame()
    {
        if (_making is not { IsCompleted: true } making) return;
        Enabled = false;
        // A track that failed to be made fails here, with its own error, as it would have where the screen was built.
        var music = making.GetAwaiter().GetResult();
        if (GetComponent<AudioSource>() is not { } source) return;
        source.Clip = music;
        if (source.IsActiveAndEnabled) source.Play();
    }
}
