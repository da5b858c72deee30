using Velto.Engine.Audio;
using Velto.Engine.Scene;

namespace Velto.Game.scenes;

/// <summary>A screen's quiet music: one looping clip under the player's music volume.</summary>
public static class MusicTrack
{
    public const string ObjectName = "music";
    public const float Loudness = 0.35f;

    public static AudioSource Add(Scene scene, AudioClip clip) =>
        scene.Create(ObjectName).AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = true;
            a.Music = true;
            a.Volume = Loudness;
        });
}
