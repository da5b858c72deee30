/*
 * Pins down what SecurePacketLayer lets through, drops and counts, with LayerPair carrying
 * datagrams between a client and a server layer by hand. A first hello earns only a cookie; the
 * hello that returns it is let through, the server's accept gives the client its keys, and the
 * client's first sealed packet confirms the link. A null from ToServer or ToClient means the
 * datagram was dropped, and the counters tell how it was classed. Datagrams are made when
 * FromClient or FromServer is called, so a test can hold, reorder, repeat or alter them before
 * delivery.
 */
using System.Buffers.Binary;
using System.Net;
using Velto.Online.Security;

namespace Velto.Server.Tests.Security;

public sealed class SecurePacketLayerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so counters and links start at zero every
    /// time.
    /// </summary>
    private readonly LayerPair _p = new();

    [Fact]
    public void AfterTheHandshake_PacketsPassBothWays_Unchanged_AndNotInTheClear()
    {
        _p.Handshake();
        var secret = "rpctakedamage"u8.ToArray();

        var toServer = _p.FromClient([LayerPair.Unreliable, .. secret]);
        var toClient = _p.FromServer([LayerPair.Unreliable, .. secret]);

        Assert.Equal([LayerPair.Unreliable, .. secret], _p.ToServer(toServer)!);
        Assert.Equal([LayerPair.Unreliable, .. secret], _p.ToClient(toClient)!);
        // Every slice of the secret's length is compared, so the text would be found at any
        // offset.
        Assert.DoesNotContain(secret, Windows(toServer, secret.Length));
        Assert.DoesNotContain(secret, Windows(toClient, secret.Length));
        Assert.Equal(1, _p.Server.Counters.Confirmed);
        Assert.Equal(1, _p.Client.Counters.Confirmed);
    }

    [Fact]
    public void BeforeTheHandshake_NothingButAConnectRequestLeavesTheClient_AndTheServerTakesNothingElse()
    {
        // An empty result means the layer sent nothing: neither side has keys for the other yet.
        Assert.Empty(_p.FromClient(LayerPair.Unreliable, 1));
        Assert.Empty(_p.FromServer(LayerPair.Unreliable, 1));
        Assert.Null(_p.ToServer([LayerPair.Unreliable, 1, 2, 3]));
        Assert.Null(_p.ToServer([0xA1, .. new byte[64], LayerPair.Unreliable]));
        Assert.Equal(2, _p.Server.Counters.Stray);
    }

    /// <summary>
    /// Each entry turns a genuine datagram into one the server must drop. The last 16 bytes are the
    /// tag, so Length - 17 is the last byte of the text; the counter starts at index 1. The last
    /// entry ignores its input.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Spoilers => new()
    {
        { "a flipped byte of the text", d => Flip(d, d.Length - 17) },
        { "a flipped byte of the tag", d => Flip(d, d.Length - 1) },
        { "a changed counter", d => Flip(d, 1) },
        { "cut short", d => d[..^3] },
        { "a packet of its own under no key", d => [0xA3, .. new byte[40]] },
    };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void AForgedDatagram_IsDropped_AndTheConnectionItNamesGoesOn(string what, Func<byte[], byte[]> spoil)
    {
        _p.Handshake();
        var genuine = _p.FromClient(LayerPair.Unreliable, 9, 9, 9);

        // The spoiled copy goes first on purpose. Where it bears the genuine counter, marking that
        // counter as seen before the tag is checked would make the genuine datagram below fail as
        // a replay.
        Assert.Null(_p.ToServer(spoil(genuine)));

        Assert.Equal([LayerPair.Unreliable, 9, 9, 9], _p.ToServer(genuine));
        // Which counter goes up depends on the way the datagram was spoiled, so only the sum is
        // fixed: one drop, counted once.
        Assert.True(_p.Server.Counters.Forged + _p.Server.Counters.Replayed + _p.Server.Counters.Stray == 1, what);
    }

    [Fact]
    public void AReplayedDatagram_IsDroppedEachTime_WhileLateButNewOnesPass()
    {
        _p.Handshake();
        var first = _p.FromClient(LayerPair.Unreliable, 1);
        var second = _p.FromClient(LayerPair.Unreliable, 2);

        // The later datagram arrives first; the earlier one is late but unseen, so it passes once.
        Assert.NotNull(_p.ToServer(second));
        Assert.NotNull(_p.ToServer(first));
        Assert.Null(_p.ToServer(first));
        Assert.Null(_p.ToServer(second));

        Assert.Equal(2, _p.Server.Counters.Replayed);
    }

    [Fact]
    public void ADatagramOlderThanTheWindow_IsDropped()
    {
        _p.Handshake();
        var old = _p.FromClient(LayerPair.Unreliable, 1);
        // 1100 newer datagrams push the held one out of the window. It was never delivered, yet it
        // is counted as replayed, since the layer can no longer tell.
        for (var i = 0; i < 1100; i++) _p.ToServer(_p.FromClient(LayerPair.Unreliable, 2));

        Assert.Null(_p.ToServer(old));
        Assert.Equal(1, _p.Server.Counters.Replayed);
    }

    [Fact]
    public void AGenuineDatagramFromAnotherAddress_IsDropped()
    {
        _p.Handshake();

        // The datagram is properly sealed but comes from port 2001, while the link was made from
        // port 2000.
        Assert.Null(_p.ToServer(_p.FromClient(LayerPair.Unreliable, 1), new IPEndPoint(IPAddress.Loopback, 2001)));
        Assert.NotNull(_p.ToServer(_p.FromClient(LayerPair.Unreliable, 2)));
    }

    [Fact]
    public void AHelloFromAConfirmedConnectionsAddress_IsIgnored_SoNoOneCanReplaceIt_ButTheRequestsOwnResendPasses()
    {
        _p.Handshake();
        // The last datagram the client's layer sent of its own is the hello that returned the
        // cookie.
        var request = _p.ClientSent[^1];
        var intruder = new LayerPair();
        var altered = request.ToArray();
        altered[^1] ^= 1;

        // The intruder does get a cookie and returns it, which Hello asserts; its proven hello is
        // then dropped because the address already has a confirmed link.
        Assert.Null(_p.ToServer(_p.Hello(intruder, null, LayerPair.ConnectRequest, 7)));
        Assert.Null(_p.ToServer(altered));
        // The identical request must pass, as LiteNetLib repeats a connect request until it is
        // answered. One changed bit, as above, is enough to lose that right.
        Assert.NotNull(_p.ToServer(request));

        Assert.NotNull(_p.ToServer(_p.FromClient(LayerPair.Unreliable, 1)));
        Assert.NotNull(_p.ToClient(_p.FromServer(LayerPair.Unreliable, 1)));
    }

    [Fact]
    public void AHelloFromTheAddressOfAConnectionGoneQuiet_StartsANewOne()
    {
        // The setting is in seconds: 0.05 is 50 ms, and the 100 ms sleep goes well past it.
        var p = new LayerPair(new SecureLayerSettings { QuietBeforeReplace = 0.05 });
        p.Handshake();
        Thread.Sleep(100);
        var successor = new LayerPair();

        Assert.NotNull(p.ToServer(p.Hello(successor, null, LayerPair.ConnectRequest, 7)));
        Assert.NotNull(successor.ToClient(p.FromServer(LayerPair.ConnectAccept)));
        // The server now seals for this address with the successor's keys, which the former client
        // cannot open.
        Assert.Null(p.ToClient(p.FromServer(LayerPair.Unreliable)));
    }

    [Fact]
    public void WhenFull_LinksGoneQuiet_MakeRoomForNewHandshakes()
    {
        // With room for a single link, the new address can get in only if the quiet one is
        // dropped.
        var p = new LayerPair(new SecureLayerSettings { MaxLinks = 1, QuietBeforeReplace = 0.05 });
        p.Handshake();
        Thread.Sleep(100);

        var from = new IPEndPoint(IPAddress.Loopback, 3000);
        Assert.NotNull(p.ToServer(p.Hello(new LayerPair(), from, LayerPair.ConnectRequest, 1), from));
        Assert.Equal(0, p.Server.Counters.Refused);
    }

    [Fact]
    public void ANewerHelloBeforeConfirmation_TakesThePlaceOfTheOldHandshake()
    {
        var stale = _p.Hello(_p, null, LayerPair.ConnectRequest, 1);
        var fresh = new LayerPair();
        // The old handshake is taken but never confirmed by a sealed packet, so a newer proven
        // hello from the same address may replace it.
        Assert.NotNull(_p.ToServer(stale));

        Assert.NotNull(_p.ToServer(_p.Hello(fresh, null, LayerPair.ConnectRequest, 2)));
        Assert.NotNull(fresh.ToClient(_p.FromServer(LayerPair.ConnectAccept)));
        Assert.Null(_p.ToClient(_p.FromServer(LayerPair.ConnectAccept)));

        // Replaced, not added: the address still has one link.
        Assert.Equal(1, _p.Server.LinkCount);
    }

    [Fact]
    public void AnAnswerUnderOtherKeys_DoesNotKeyTheClient()
    {
        _p.ToServer(_p.Hello(_p, null, LayerPair.ConnectRequest, 1));
        var impostor = new LayerPair();
        // The impostor is a complete pair of its own, so its accept is well formed but sealed
        // under keys that this client did not agree on.
        impostor.ToServer(impostor.Hello(impostor, null, LayerPair.ConnectRequest, 1));

        Assert.Null(_p.ToClient(impostor.FromServer(LayerPair.ConnectAccept)));
        // The failed accept must leave the client's handshake open for the genuine one.
        Assert.NotNull(_p.ToClient(_p.FromServer(LayerPair.ConnectAccept)));
        Assert.Equal(1, _p.Client.Counters.Forged);
    }

    [Fact]
    public void AFirstHello_GetsOnlyACookie_SmallerThanItself_AndLeavesNothingBehind()
    {
        // Each hello comes from a client and port of its own, and none of them returns its cookie.
        var hellos = Enumerable.Range(3000, 50)
            .Select(port => (From: new IPEndPoint(IPAddress.Loopback, port), Hello: new LayerPair().FromClient(LayerPair.ConnectRequest, 1, 2, 3)))
            .ToList();

        foreach (var (from, hello) in hellos) Assert.Null(_p.ToServer(hello, from));

        Assert.Equal(50, _p.ServerSent.Count);
        // An answer smaller than the hello means a forged sender address cannot be used to amplify
        // traffic.
        Assert.All(_p.ServerSent, cookie => Assert.InRange(cookie.Length, 1, hellos[0].Hello.Length - 1));
        Assert.Equal((0, 0L, 50L), (_p.Server.LinkCount, _p.Server.Counters.Handshakes, _p.Server.Counters.Cookies));
    }

    /// <summary>
    /// A hello holds its key in bytes 1 to 64, and what the cookie brought starts at 65. Port 2000
    /// is the one the cookie was given to, so the last three cases differ only in the hello, the
    /// first only in the address.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int> CookieMisuses => new()
    {
        { "from another port", hello => hello, 2001 },
        { "under another key", hello => [hello[0], .. new LayerPair().FromClient(LayerPair.ConnectRequest)[1..65], .. hello[65..]], 2000 },
        { "with a flipped byte of the cookie", hello => Flip(hello, 70), 2000 },
        { "with a window of its own", hello => Flip(hello, 65), 2000 },
    };

    [Theory]
    [MemberData(nameof(CookieMisuses))]
    public void ACookie_ProvesOnlyTheAddressAndKeyItWasGivenTo(string what, Func<byte[], byte[]> misuse, int port)
    {
        var proved = _p.Hello(_p, null, LayerPair.ConnectRequest, 1);

        var taken = _p.ToServer(misuse(proved), new IPEndPoint(IPAddress.Loopback, port));

        Assert.True(taken is null && _p.Server.LinkCount == 0 && _p.Server.Counters.Handshakes == 0, what);
        // The misuse must not use up the cookie: the proper hello still passes afterwards.
        Assert.NotNull(_p.ToServer(proved));
    }

    [Fact]
    public void AHelloThatDidNotProveItsAddress_NeverReplacesAConnection_EvenOneGoneQuiet()
    {
        var p = new LayerPair(new SecureLayerSettings { QuietBeforeReplace = 0.05 });
        p.Handshake();
        Thread.Sleep(100);

        // This is a first hello, without a cookie. The link is quiet enough to be replaced, so
        // only the missing proof protects it.
        Assert.Null(p.ToServer(new LayerPair().FromClient(LayerPair.ConnectRequest, 7)));

        Assert.NotNull(p.ToServer(p.FromClient(LayerPair.Unreliable, 1)));
        Assert.NotNull(p.ToClient(p.FromServer(LayerPair.Unreliable, 1)));
    }

    [Fact]
    public void OneAddress_HoldsOnlyItsShareOfHandshakes()
    {
        var p = new LayerPair(new SecureLayerSettings { MaxPendingHandshakesPerAddress = 2 });
        var from = Enumerable.Range(3000, 3).Select(port => new IPEndPoint(IPAddress.Loopback, port)).Append(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 3000));

        var taken = from.Select(ep => p.ToServer(p.Hello(new LayerPair(), ep, LayerPair.ConnectRequest, 1), ep) is not null).ToList();

        Assert.Equal([true, true, false, true], taken);
        Assert.Equal(1, p.Server.Counters.Refused);
    }

    [Fact]
    public void Handshakes_PastTheirBound_AreIgnored()
    {
        var p = new LayerPair(new SecureLayerSettings { MaxPendingHandshakes = 2 });
        foreach (var from in Enumerable.Range(3000, 5).Select(port => new IPEndPoint(IPAddress.Loopback, port)))
            p.ToServer(p.Hello(new LayerPair(), from, LayerPair.ConnectRequest, 1), from);

        Assert.Equal(2, p.Server.LinkCount);
        // Five proven hellos against a bound of two: two links, three refusals.
        Assert.Equal(3, p.Server.Counters.Refused);
    }

    [Fact]
    public void Fragments_StartingMoreMessagesThanALinkMayHalfHold_AreHeldBack_UntilOneIsWhole()
    {
        var p = new LayerPair(new SecureLayerSettings { MaxReassembliesPerLink = 2 });
        p.Handshake();

        Assert.NotNull(p.ToServer(p.FromClient(Fragment(id: 1, part: 0, total: 3))));
        Assert.NotNull(p.ToServer(p.FromClient(Fragment(id: 2, part: 0, total: 3))));
        Assert.Null(p.ToServer(p.FromClient(Fragment(id: 3, part: 0, total: 3))));
        // A message is charged in full from its first fragment, total times 1432 bytes: two
        // messages of three parts make 8592, though one part of each has arrived.
        Assert.Equal(2 * 3 * 1432, p.Server.ReassemblyBytes);

        Assert.NotNull(p.ToServer(p.FromClient(Fragment(id: 1, part: 1, total: 3))));
        // A repeated part passes as well, since a resend is normal for a reliable message.
        Assert.NotNull(p.ToServer(p.FromClient(Fragment(id: 1, part: 1, total: 3))));
        // The last missing part makes message 1 whole and frees its place, so message 3, held back
        // above, can start.
        Assert.NotNull(p.ToServer(p.FromClient(Fragment(id: 1, part: 2, total: 3))));
        Assert.NotNull(p.ToServer(p.FromClient(Fragment(id: 3, part: 0, total: 3))));
        Assert.Equal(1, p.Server.Counters.FragmentsHeld);
    }

    [Fact]
    public void Fragments_PastTheLayersTotalBound_AreHeldBack_AndFragmentsOfNoSenseDropped()
    {
        var p = new LayerPair(new SecureLayerSettings { MaxReassemblyBytes = 5 * 1432, MaxFragments = 4 });
        p.Handshake();

        Assert.NotNull(p.ToServer(p.FromClient(Fragment(id: 1, part: 0, total: 4))));
        // Four packets' worth is taken, and two more would make six against a bound of five.
        Assert.Null(p.ToServer(p.FromClient(Fragment(id: 2, part: 0, total: 2))));
        Assert.Null(p.ToServer(p.FromClient(Fragment(id: 3, part: 0, total: 5))));
        // Parts count from 0, so part 2 of 2 does not exist; the message before it has more parts
        // than MaxFragments allows.
        Assert.Null(p.ToServer(p.FromClient(Fragment(id: 4, part: 2, total: 2))));

        Assert.Equal(4 * 1432, p.Server.ReassemblyBytes);
    }

    [Fact]
    public void Reassembly_IsBoundedPerAddressToo_AndNeverStarvesALinkThatHoldsNothing()
    {
        // Bounds of six packets in total and four per address. The first link takes four. The
        // neighbour on the same address still gets two because it held nothing, but no more. The
        // other address also gets its first two, bringing the sum to eight, above the total bound.
        var p = new LayerPair(new SecureLayerSettings { MaxReassemblyBytes = 6 * 1432, MaxReassemblyBytesPerAddress = 4 * 1432, MaxFragments = 4 });
        p.Handshake();
        var (sameAddress, elsewhere) = (new IPEndPoint(IPAddress.Loopback, 2001), new IPEndPoint(IPAddress.Parse("127.0.0.2"), 2000));
        var neighbour = p.Connect(new LayerPair(), sameAddress);
        var honest = p.Connect(new LayerPair(), elsewhere);

        Assert.NotNull(p.ToServer(p.FromClient(Fragment(id: 1, part: 0, total: 4))));
        Assert.NotNull(p.ToServer(neighbour.FromClient(Fragment(id: 1, part: 0, total: 2)), sameAddress));
        Assert.Null(p.ToServer(neighbour.FromClient(Fragment(id: 2, part: 0, total: 2)), sameAddress));
        Assert.NotNull(p.ToServer(honest.FromClient(Fragment(id: 1, part: 0, total: 2)), elsewhere));
        Assert.Null(p.ToServer(honest.FromClient(Fragment(id: 2, part: 0, total: 2)), elsewhere));

        Assert.Equal(8 * 1432, p.Server.ReassemblyBytes);
        Assert.Equal(2, p.Server.Counters.FragmentsHeld);
    }

    [Fact]
    public void AResendOfAPartOfAWholeMessage_OpensNothing_WhileANewMessageUnderItsIdIsCounted()
    {
        _p.Handshake();
        _p.ToServer(_p.FromClient(Fragment(id: 1, part: 0, total: 2, sequence: 10)));
        _p.ToServer(_p.FromClient(Fragment(id: 1, part: 1, total: 2, sequence: 11)));

        // Same id and sequence as a part already received, so it passes without being charged
        // again.
        Assert.NotNull(_p.ToServer(_p.FromClient(Fragment(id: 1, part: 1, total: 2, sequence: 11))));
        Assert.Equal(0, _p.Server.ReassemblyBytes);
        // The id is the same but the sequence is new, so this starts another message: 2 * 1432 =
        // 2864 bytes.
        Assert.NotNull(_p.ToServer(_p.FromClient(Fragment(id: 1, part: 0, total: 2, sequence: 12))));
        Assert.Equal(2 * 1432, _p.Server.ReassemblyBytes);
    }

    // A fragment of a reliable message as LiteNetLib lays it out: kind with the fragment flag, sequence, channel, id, part, total.
    private static byte[] Fragment(ushort id, ushort part, ushort total, ushort sequence = 0)
    {
        // Ten bytes of header and 20 of content left at zero; the channel at index 3 stays zero
        // too.
        var packet = new byte[10 + 20];
        packet[0] = 0x80 | 1;
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(1), sequence);
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(4), id);
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(6), part);
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(8), total);
        return packet;
    }

    private static byte[] Flip(byte[] d, int at)
    {
        // Works on a copy, because the tests go on to deliver the untouched datagram.
        var copy = d.ToArray();
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>
    /// Data of 5 bytes and size 3 give slices at 0, 1 and 2. Max keeps the count from going
    /// negative, which Range would reject, when the data is shorter than the slice.
    /// </summary>
    private static IEnumerable<byte[]> Windows(byte[] data, int size) =>
        Enumerable.Range(0, Math.Max(0, data.Length - size + 1)).Select(i => data[i..(i + size)]);
}
