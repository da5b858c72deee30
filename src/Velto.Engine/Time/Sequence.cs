using Velto.Engine.Scene;

namespace Velto.Engine.Time;

/// <summary>
/// A timed sequence: a behaviour's iterator resumed between frames whenever its wait has run out.
/// It ends when the iterator finishes, when it is stopped, when its behaviour's object is destroyed or
/// deactivated, or when its scene ends.
/// </summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait> _steps;
    private double _resumeAt;
    private long _resumeFrame;

    internal Sequence(Behaviour owner, IEnumerable<Wait> body)
    {
        Owner = owner;
        _steps = body.GetEnumerator();
    }

    /// <summary>The behaviour that started the sequence.</summary>
    public Behaviour Owner { get; }

    /// <summary>False once the sequence has finished or was stopped.</summary>
    public bool Running { get; private set; } = true;

    /// <summary>Stops the sequence; it will not resume again.</summary>
    public void Stop()
    {
        if (!Running) return;
        Running = false;
        _steps.Dispose();
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Advance(GameClock clock)
    {
        if (!Running) return;
        if (!_steps.MoveNext())
        {
            Stop();
            return;
        }
        var wait = _steps.Current;
        _resumeFrame = clock.FrameCount + 1;
        _resumeAt = clock.Time + wait.Duration;
    }

    // A little slack so that 240 frames of 1/60 s count as 4 s despite rounding.
    internal bool Due(GameClock clock) => clock.FrameCount >= _resumeFrame && clock.Time >= _resumeAt - 1e-6;
}
