namespace Velto.Server.Http;

/// <summary>One key's tries, counted in minutes: <c>burst</c> at once, <c>perMinute</c> on average.</summary>
public sealed class TokenBucket(double tokens, double last)
{
    public double Tokens { get; private set; } = tokens;
    public double Last { get; private set; } = last;

    /// <summary>Takes a try at <paramref name="now"/> (in minutes); when none is left, how many minutes until one is.</summary>
    public bool TryTake(double now, double perMinute, int burst, out double waitMinutes)
    {
        Tokens = Math.Min(burst, Tokens + (now - Last) * perMinute);
        Last = now;
        if (Tokens >= 1)
        {
            Tokens--;
            waitMinutes = 0;
            return true;
        }
        waitMinutes = (1 - Tokens) / perMinute;
        return false;
    }
}
