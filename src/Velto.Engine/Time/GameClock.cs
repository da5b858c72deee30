namespace Velto.Engine.Time;

/// <summary>Frame time, game time, the time scale and the physics step of one running game.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>The scaled duration of the current frame in seconds (real time × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The real duration of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the game began; stands still while the time scale is 0.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the game began.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames stepped so far; the current frame's number during a step.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The fixed physics step in game seconds (0.02 s).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplies real time into game time; 0 freezes physics steps, sequences and everything timed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>True while game time is frozen.</summary>
    public bool Frozen => _timeScale == 0f;

    internal float PhysicsAccumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        RealTime += realDelta;
        Time += DeltaTime;
    }
}
