using System.Diagnostics;

namespace Velto.Game.Tests.platform;

/// <summary>The games of one test, stepped together against a real server: until a condition holds, or for some frames.</summary>
public abstract class SteppedGames(TimeSpan deadline, int pauseMilliseconds)
{
    /// <summary>Steps every game of the test one frame.</summary>
    protected abstract void StepAll();

    /// <summary>Steps every game a frame at a time until the condition holds; fails the test after the deadline.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > deadline) throw new TimeoutException($"Waited {deadline.TotalSeconds} s for {what}.");
            StepAll();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps every game <paramref name="frames"/> frames, calling <paramref name="eachFrame"/> after each.</summary>
    public void StepFrames(int frames, Action? eachFrame = null)
    {
        for (var i = 0; i < frames; i++)
        {
            StepAll();
            eachFrame?.Invoke();
            Thread.Sleep(pauseMilliseconds);
        }
    }
}
