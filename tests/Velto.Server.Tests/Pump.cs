using System.Diagnostics;

namespace Velto.Server.Tests;

/// <summary>The tests' wait on the network: poll, rest a millisecond, again until the condition holds.</summary>
public static class Pump
{
    // Generous for a loaded machine; a passing wait ends as soon as its condition holds.
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>Polls until the condition holds; fails the test once <paramref name="limit"/> (else the deadline) has passed.</summary>
    public static void Until(Func<bool> condition, string what, Action poll, TimeSpan? limit = null)
    {
        var deadline = limit ?? Deadline;
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > deadline) throw new TimeoutException($"Waited {deadline.TotalSeconds} s for {what}.");
            poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>Polls for a while, for checking that something does not happen.</summary>
    public static void For(TimeSpan time, Action poll)
    {
        var clock = Stopwatch.StartNew();
        Until(() => clock.Elapsed >= time, "time to pass", poll, time + Deadline);
    }
}
