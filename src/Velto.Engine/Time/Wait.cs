namespace Velto.Engine.Time;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(float seconds) => Duration = seconds;

    /// <summary>Game seconds to wait (0 for a one-frame wait).</summary>
    public float Duration { get; }

    /// <summary>Waits the given game seconds; the sequence resumes on the first frame at or after that time.</summary>
    public static Wait Seconds(float seconds) => new(Math.Max(0f, seconds));

    /// <summary>Waits one frame.</summary>
    public static Wait NextFrame => new(0f);
}
