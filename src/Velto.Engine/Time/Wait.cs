namespace Velto.Engine.Time;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool nextFrame)
    {
        Duration = seconds;
        IsNextFrame = nextFrame;
    }

    /// <summary>Game seconds to wait (0 for a one-frame wait).</summary>
    public float Duration { get; }

    /// <summary>True for a wait of exactly one frame.</summary>
    public bool IsNextFrame { get; }

    /// <summary>Waits the given game seconds; the sequence resumes on the first frame at or after that time.</summary>
    public static Wait Seconds(float seconds) => new(Math.Max(0f, seconds), false);

    /// <summary>Waits one frame.</summary>
    public static Wait NextFrame => new(0f, true);
}
