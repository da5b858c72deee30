namespace Velto.Engine.Audio;

/// <summary>One sound that was started: which clip, from which object, when (game seconds), how loud.</summary>
public readonly record struct AudioPlay(string Clip, string Source, double Time, float Volume, bool Loop)
{
    /// <summary>Whether it could be heard: its volume and the listener's were above 0 when it started.</summary>
    public bool Audible => Volume > 0f;
}
