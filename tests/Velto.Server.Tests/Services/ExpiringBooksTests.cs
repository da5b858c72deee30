using System.Diagnostics;
using Velto.Server.Chat;
using Velto.Server.Http;

namespace Velto.Server.Tests.Services;

/// <summary>The chat ticket book and the throttles' buckets: they forget what has lapsed, and cost the same at any size.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ExpiringBooksTests
{
    private static readonly ChatRights Rights = new("p", "Pat", ["3"]);

    [Fact]
    public void IssuingATicket_With20000Outstanding_TakesAboutAsLongAsWithNone()
    {
        var (empty, full) = FreshAndFull(() =>
        {
            var book = new ChatTickets(TimeSpan.FromMinutes(1), TimeProvider.System);
            return _ => book.Issue(Rights);
        });

        // A book that looked at every ticket on each issue took a hundred times as long.
        Assert.True(full < empty * 10 + TimeSpan.FromMilliseconds(20), $"a thousand took {empty.TotalMilliseconds:F1} ms fresh, {full.TotalMilliseconds:F1} ms full");
    }

    [Fact]
    public void AThrottle_With20000Keys_TakesAboutAsLongAsWithFew()
    {
        var (few, many) = FreshAndFull(() =>
        {
            var throttle = new Throttle(10, 5, TimeProvider.System);
            return i => throttle.TryTake("address " + i, out _);
        });

        Assert.True(many < few * 10 + TimeSpan.FromMilliseconds(20), $"a thousand took {few.TotalMilliseconds:F1} ms fresh, {many.TotalMilliseconds:F1} ms full");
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

    /// <summary>The best of five: a thousand calls on a fresh book, and a thousand on one holding 20,000.</summary>
    private static (TimeSpan Fresh, TimeSpan Full) FreshAndFull(Func<Action<int>> newBook)
    {
        TimeSpan fresh = TimeSpan.MaxValue, full = TimeSpan.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            fresh = Min(fresh, Thousand(newBook(), 0));
            var filled = newBook();
            for (var i = 0; i < 20_000; i++) filled(i);
            full = Min(full, Thousand(filled, 20_000));
        }
        return (fresh, full);
    }

    private static TimeSpan Thousand(Action<int> call, int from)
    {
        var clock = Stopwatch.StartNew();
        for (var i = from; i < from + 1000; i++) call(i);
        return clock.Elapsed;
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private sealed class HandClock : TimeProvider
    {
        private DateTimeOffset _now = new(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public void Pass(double seconds) => _now += TimeSpan.FromSeconds(seconds);

        public override DateTimeOffset GetUtcNow() => _now;
    }
}
