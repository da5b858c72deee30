using System.Diagnostics;
using Velto.Server.Chat;
using Velto.Server.Http;

namespace Velto.Server.Tests.Services;

/// <summary>The chat ticket book and the throttles' buckets: they forget what has lapsed, and cost the same at any size.</summary>
public sealed class ExpiringBooksTests
{
    private static readonly ChatRights Rights = new("p", "Pat", ["3"]);

    [Fact]
    public void IssuingATicket_With20000Outstanding_TakesAboutAsLongAsWithNone()
    {
        var book = new ChatTickets(TimeSpan.FromMinutes(1), TimeProvider.System);

        var (empty, full) = FirstAndLastThousand(20_000, _ => book.Issue(Rights));

        Assert.True(full < empty * 4 + TimeSpan.FromMilliseconds(5), $"the first thousand took {empty.TotalMilliseconds:F1} ms, the last {full.TotalMilliseconds:F1} ms");
    }

    [Fact]
    public void AThrottle_With20000Keys_TakesAboutAsLongAsWithFew()
    {
        var throttle = new Throttle(10, 5, TimeProvider.System);

        var (few, many) = FirstAndLastThousand(20_000, i => throttle.TryTake("address " + i, out _));

        Assert.True(many < few * 4 + TimeSpan.FromMilliseconds(5), $"the first thousand took {few.TotalMilliseconds:F1} ms, the last {many.TotalMilliseconds:F1} ms");
    }

    [Fact]
    public void Tickets_LiveTheirWholeLifetime_AndLapsedOnesAreForgotten()
    {
        var clock = new HandClock();
        var book = new ChatTickets(TimeSpan.FromSeconds(60), clock);
        for (var i = 0; i < 1000; i++) book.Issue(Rights);
        clock.Pass(59);
        var late = book.Issue(Rights);
        clock.Pass(2);
        var next = book.Issue(Rights);
        clock.Pass(57);

        Assert.Equal(Rights, book.Take(late));
        Assert.Null(book.Take(late));
        clock.Pass(130);
        book.Issue(Rights);
        Assert.Null(book.Take(next));
        Assert.Equal(1, book.Count);
    }

    [Fact]
    public void ADrainedBucket_StaysDrainedAcrossAGeneration_AndFullOnesAreForgotten()
    {
        var clock = new HandClock();
        // Fills in 30 s: 5 tries, 10 a minute.
        var throttle = new Throttle(10, 5, clock);
        for (var i = 0; i < 1000; i++) throttle.TryTake("quiet " + i, out _);
        clock.Pass(29);
        for (var i = 0; i < 5; i++) Assert.True(throttle.TryTake("guesser", out _));
        clock.Pass(2);

        Assert.False(throttle.TryTake("guesser", out var wait));
        Assert.InRange(wait.TotalSeconds, 1, 6);
        clock.Pass(61);
        throttle.TryTake("guesser", out _);
        Assert.Equal(1, throttle.Count);
    }

    private static (TimeSpan First, TimeSpan Last) FirstAndLastThousand(int total, Action<int> work)
    {
        var first = TimeSpan.MaxValue;
        var last = TimeSpan.MaxValue;
        for (var i = 0; i < total; i++)
        {
            if (i % 1000 != 0) { work(i); continue; }
            var clock = Stopwatch.StartNew();
            for (var j = 0; j < 1000; j++) work(i + j);
            if (i == 0) first = clock.Elapsed;
            if (i == total - 1000) last = clock.Elapsed;
            i += 999;
        }
        return (first, last);
    }

    private sealed class HandClock : TimeProvider
    {
        private DateTimeOffset _now = new(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public void Pass(double seconds) => _now += TimeSpan.FromSeconds(seconds);

        public override DateTimeOffset GetUtcNow() => _now;
    }
}
