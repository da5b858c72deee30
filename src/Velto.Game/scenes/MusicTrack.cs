using Velto.Engine.Audio;
using Velto.Engine.Scene;

namespace Velto.Game.scenes;

/// <summary>
/// A screen's quiet music: one looping clip under the player's music volume. A track not yet made is made on
/// a worker and starts a moment after the screen shows (<see cref="MusicWhenMade"/>).
/// </summary>
public static class MusicTrack
{
    public const string ObjectName = "music";
    public const float Loudness = 0.35f;

    public static AudioSource Add(Scene scene, Lazy<AudioClip> clip)
    {
        var source = scene.Create(ObjectName).AddComponent<AudioSource>(a =>
        {
            a.Clip = clip.IsValueCreated ? clip.Value : null;
            a.Loop = true;
            a.Music = true;
            a.Volume = Loudness;
        });
        if (!clip.IsValueCreated) source.Object.AddComponent<MusicWhenMade>(m => m.clip = clip);
        return source;
    }
}
