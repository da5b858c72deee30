using Velto.Online.Chat;

namespace Velto.Server.Tests.Services;

/// <summary>Channel requests by the hundred thousand leave the chat server holding only the channels someone is in.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ChatMemoryTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AHundredThousandChannelRequests_LeaveOnlyTheChannelsSubscribed_AndNoneOnceAllHaveGone()
    {
        // Four players of one clan, four connections each: as many as one address may hold.
        var chats = Enumerable.Range(0, 4).SelectMany(p =>
        {
            var d = _f.Seat(_f.Player("flood" + p), 3, 1 + p);
            return Enumerable.Range(0, 4).Select(_ => _f.ConnectedChat(d));
        }).ToList();
        var names = Enumerable.Range(0, 14).Select(i => "junk" + i).ToArray();
        var requested = 0;

        // Each round, from every connection: the seat's two channels and fourteen others, then all sixteen let go,
        // two packets in 45 ms, under the chat's packet rate.
        for (var round = 0; requested < 100_000; round++)
        {
            string[] channels = ["3", "31", .. names.Select(n => n + round)];
            foreach (var chat in chats)
            {
                chat.Subscribe(channels);
                chat.Unsubscribe(channels);
                requested += 2 * channels.Length;
            }
            _f.PumpFor(TimeSpan.FromMilliseconds(45));
        }
        _f.PumpFor(TimeSpan.FromMilliseconds(500));
        var whileConnected = _f.Host.Chat!.ChannelCount;
        foreach (var chat in chats) chat.Disconnect();
        _f.PumpUntil(() => _f.Host.Chat!.ConnectionCount == 0, "every chat to leave");

        Assert.InRange(whileConnected, 0, 5);
        Assert.Equal(0, _f.Host.Chat!.ChannelCount);
    }
}
