using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using LiteNetLib.Layers;

namespace Velto.Online.Security;

/// <summary>
/// Authenticated datagrams for LiteNetLib: give one to the NetManager on both sides
/// (<c>new NetManager(listener, SecurePacketLayer.ForServer())</c>, <see cref="ForClient"/> on the
/// other end) and every datagram after the handshake proves which connection sent it.
/// </summary>
/// <remarks>
/// The client's connect request carries an ephemeral P-256 public key; the server answers with its own
/// and from then on each side seals with AES-GCM under its own direction's key, with a counter for the
/// nonce and a window that lets each counter through once. Forged, replayed and stray datagrams are
/// dropped before LiteNetLib sees them, so they cannot touch the connection they name; a confirmed
/// connection ignores new hellos from its address for as long as it is heard from (LiteNetLib's own
/// resends of the request that made it pass). The server is not authenticated to the client: keys
/// cannot be read off a watched network, but someone who can answer in the server's place can make a
/// connection of their own with the client. Unless the client brings a connect token: a server made with a
/// <see cref="ITokenCheck"/> takes a hello only with a token the check grants (checked before any key is
/// agreed), and both sides mix the token's session key into their keys, so a client refuses an answer from
/// anyone who could not open its token.
///
/// Before a hello costs the server anything, its address proves it can receive there (a stateless cookie
/// exchange, as DTLS and QUIC do): a first hello is answered only with a cookie, smaller than the hello, made
/// from a secret of this layer, the address, the client's public key and the time; the client sends its hello
/// again with the cookie, and only then are keys agreed and LiteNetLib given the request. A hello whose
/// address did not prove itself so never reaches a link, so it cannot replace one, hold a handshake or
/// draw an answer larger than itself. Handshakes are also bounded per proved address, in number and rate.
/// Give the layer its manager (<see cref="Attach"/>) so that it can send those datagrams of its own.
/// </remarks>
public sealed class SecurePacketLayer : PacketLayerBase
{
    private const byte Hello = 0xA1;
    private const byte KeyedAnswer = 0xA2;
    private const byte Sealed = 0xA3;
    private const byte Cookie = 0xA4;
    private const byte CookieHello = 0xA5;
    private const int HelloHeader = 1 + Handshake.PublicKeyBytes;
    private const int CookieBytes = 4 + 16;
    private const int CookieHelloHeader = HelloHeader + CookieBytes;
    private const int TokenLengthBytes = 2;
    // After a token, its holder's proof of the session key: a MAC over the client's public key and the cookie.
    private const int ProofBytes = 16;
    // How long the keys of an ended connection stay, for the resends of its last words.
    private const double EndedLinkSeconds = 2;
    // A cookie is good for the window it was made in and the next one.
    private const double CookieWindowSeconds = 10;
    private const int AnswerHeader = HelloHeader + SecureLink.CounterBytes;
    private const int SealedHeader = 1 + SecureLink.CounterBytes;
    // LiteNetLib's packet kinds this layer looks at.
    private const byte ConnectRequest = 6, Channeled = 1, ReliableMerged = 2, Ack = 3, Merged = 13;

    private readonly bool _isServer;
    private readonly SecureLayerSettings _settings;
    private readonly ITokenCheck? _check;
    private readonly ConnectToken? _token;
    private readonly ConcurrentDictionary<(IPAddress, int), SecureLink> _links = new();
    private readonly ConcurrentDictionary<IPAddress, AddressLedger> _addresses = new();
    private readonly byte[] _cookieKey = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
    [ThreadStatic] private static byte[]? _direct;
    private int _pending;
    private long _reassemblyBytes;
    private double _nextSweep;
    private long _handshakes, _confirmed, _opened, _forged, _replayed, _stray, _refused, _fragmentsHeld, _cookies, _badTokens, _unproved;

    private SecurePacketLayer(bool isServer, SecureLayerSettings? settings, ITokenCheck? check, ConnectToken? token)
        : base(AnswerHeader + SecureLink.TagBytes)
    {
        _isServer = isServer;
        _check = check;
        _token = token;
        _settings = settings ?? new SecureLayerSettings();
        if (_settings.MaxFragments is < 1 or > 64)
            throw new ArgumentException("A secure layer follows messages of 1 to 64 fragments.", nameof(settings));
    }

    /// <summary>The layer of a manager that accepts connections; with a check, only those whose hello carries a token it grants.</summary>
    public static SecurePacketLayer ForServer(SecureLayerSettings? settings = null, ITokenCheck? check = null) => new(true, settings, check, null);

    /// <summary>The layer of a manager that connects to servers with a <see cref="ForServer"/> layer, presenting the token when given one.</summary>
    public static SecurePacketLayer ForClient(SecureLayerSettings? settings = null, ConnectToken? token = null) => new(false, settings, null, token);

    /// <summary>What the layer has let through and dropped so far.</summary>
    public SecureLayerCounters Counters => new(Read(ref _handshakes), Read(ref _confirmed), Read(ref _opened),
        Read(ref _forged), Read(ref _replayed), Read(ref _stray), Read(ref _refused), Read(ref _fragmentsHeld), Read(ref _cookies),
        Read(ref _badTokens), Read(ref _unproved));

    /// <summary>What the token check granted the connection at <paramref name="peer"/>; null without a check or a link.</summary>
    public object? ClaimsOf(IPEndPoint peer) =>
        _links.TryGetValue((peer.Address, peer.Port), out var link) ? link.Grant?.Claims : null;

    /// <summary>How the layer sends a datagram of its own (a cookie, a hello that returns it), bypassing LiteNetLib's packets.</summary>
    public Action<IPEndPoint, byte[]>? SendDirect { get; set; }

    /// <summary>Lets the layer send its own datagrams through <paramref name="net"/>'s socket.</summary>
    public void Attach(LiteNetLib.NetManager net) => SendDirect = (to, datagram) =>
    {
        _direct = datagram;
        try
        {
            // An empty unconnected message, whose buffer has room for the datagram that goes in its place.
            net.SendUnconnectedMessage(new byte[Math.Max(0, datagram.Length - ExtraPacketSizeForLayer)], to);
        }
        finally
        {
            _direct = null;
        }
    };

    /// <summary>
    /// Seconds since the first reliable packet sent to <paramref name="peer"/> that nothing has acknowledged; 0 when
    /// everything sent was acknowledged. LiteNetLib resends such packets without end; the server bounds it.
    /// </summary>
    public double UnacknowledgedFor(IPEndPoint peer) =>
        _links.TryGetValue((peer.Address, peer.Port), out var link) && link.UnacknowledgedSince is { } since ? Now - since : 0;

    /// <summary>The link a connection now runs over, to be forgotten by <see cref="Forget"/> when that connection ends.</summary>
    public object? LinkOf(IPEndPoint peer) => _links.TryGetValue((peer.Address, peer.Port), out var link) ? link : null;

    /// <summary>
    /// Forgets the keys of a connection that has ended, a moment later (its last words may still go out under
    /// them) rather than once it has been quiet for the idle timeout: a server that sees thousands come and go
    /// holds keys only for those still there. The link is the connection's own (<see cref="LinkOf"/>), never a
    /// newer one a new client at the same address and port has made meanwhile.
    /// </summary>
    public void Forget(object? link)
    {
        if (link is SecureLink ended) ended.EndedAt ??= Now;
    }

    /// <summary>Lets go of links past their time, as every datagram that arrives does; a server calls it from its loop, so a quiet one lets go too.</summary>
    public void Tidy()
    {
        var now = Now;
        if (now >= _nextSweep) Sweep(now);
    }

    /// <summary>Links (handshakes and connections) the layer holds keys for.</summary>
    public int LinkCount => _links.Count;

    /// <summary>Bytes LiteNetLib may hold for half-reassembled messages of every link, as the layer counts them.</summary>
    public long ReassemblyBytes => Interlocked.Read(ref _reassemblyBytes);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        var now = Now;
        if (now >= _nextSweep) Sweep(now);
        var key = (endPoint.Address, endPoint.Port);
        length = length == 0 ? 0 : data[0] switch
        {
            Hello when _isServer => AnswerWithCookie(endPoint, data, length),
            CookieHello when _isServer => TakeCookieHello(endPoint, key, data, length, now),
            Cookie when !_isServer => TakeCookie(endPoint, key, data, length),
            KeyedAnswer when !_isServer => TakeAnswer(key, data, length, now),
            Sealed => TakeSealed(key, data, length, now),
            _ => Stray(),
        };
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        // A datagram with nowhere to go sealed leaves empty, which every receiver ignores.
        if (endPoint is null || length == 0)
        {
            length = 0;
            return;
        }
        if (_direct is { } direct)
        {
            direct.CopyTo(data, 0);
            (offset, length) = (0, direct.Length);
            return;
        }
        var key = (endPoint.Address, endPoint.Port);
        var text = data.AsSpan(offset, length);
        if (!_isServer && (text[0] & 0x1F) == ConnectRequest)
        {
            var link = ClientLink(key, text);
            // A hello with a token is larger than the room LiteNetLib leaves a layer; it is rare, so it gets its own buffer.
            data = [.. HelloOf(link), .. link.Request];
            (offset, length) = (0, data.Length);
            return;
        }
        if (!_links.TryGetValue(key, out var keyed) || !keyed.HasKeys)
        {
            length = 0;
            return;
        }
        // Until the client proves its keys, the server's answers carry the server's public key.
        var header = keyed.Confirmed || !_isServer ? SealedHeader : AnswerHeader;
        if (keyed.UnacknowledgedSince is null && CarriesReliable(text)) keyed.UnacknowledgedSince = Now;
        text.CopyTo(data.AsSpan(header));
        data[0] = header == SealedHeader ? Sealed : KeyedAnswer;
        if (header == AnswerHeader) keyed.Own.PublicKey.CopyTo(data, 1);
        (offset, length) = keyed.Seal(data, header, length) ? (0, header + length + SecureLink.TagBytes) : (0, 0);
    }

    /// <summary>A first hello gets only a cookie, smaller than itself, and leaves nothing behind.</summary>
    private int AnswerWithCookie(IPEndPoint from, byte[] data, int length) =>
        RequestAt(data, HelloHeader, length) < 0 ? Stray() : SendCookie(from, data.AsSpan(1, Handshake.PublicKeyBytes));

    /// <summary>Where the LiteNetLib connect request begins after a hello's token and proof, or -1 when the hello is no hello.</summary>
    private static int RequestAt(byte[] data, int tokenAt, int length)
    {
        if (length < tokenAt + TokenLengthBytes) return -1;
        var tokenLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(tokenAt));
        var at = tokenAt + TokenLengthBytes + tokenLength + (tokenLength > 0 ? ProofBytes : 0);
        return tokenLength <= ConnectToken.MaxBytes && at < length && (data[at] & 0x1F) == ConnectRequest ? at : -1;
    }

    private int SendCookie(IPEndPoint from, ReadOnlySpan<byte> clientKey)
    {
        var cookie = new byte[1 + CookieBytes];
        cookie[0] = Cookie;
        WriteCookie(from, clientKey, Window(Now), cookie.AsSpan(1));
        Interlocked.Increment(ref _cookies);
        SendDirect?.Invoke(from, cookie);
        return 0;
    }

    /// <summary>The client keeps the cookie for its hello's resends and sends the hello again with it at once.</summary>
    private int TakeCookie(IPEndPoint from, (IPAddress, int) key, byte[] data, int length)
    {
        if (length != 1 + CookieBytes || !_links.TryGetValue(key, out var link) || link.HasKeys) return Stray();
        link.Cookie = data[1..length];
        SendDirect?.Invoke(from, [.. HelloOf(link), .. link.Request]);
        return 0;
    }

    /// <summary>
    /// The grant of a hello's token, which the hello proves it holds the key of (over its public key and cookie);
    /// without a check every hello is granted, with no session key.
    /// </summary>
    private TokenGrant? Admit(byte[] data, int requestAt)
    {
        if (_check is null) return new TokenGrant([], new object());
        var tokenAt = CookieHelloHeader + TokenLengthBytes;
        var token = data.AsSpan(tokenAt, Math.Max(0, requestAt - tokenAt - ProofBytes));
        Span<byte> proof = stackalloc byte[ProofBytes];
        var grant = token.Length > 0 ? _check.Open(token) : null;
        if (grant is not null) Prove(grant.SessionKey, data.AsSpan(1, Handshake.PublicKeyBytes), data.AsSpan(HelloHeader, CookieBytes), proof);
        if (grant is null || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(proof, data.AsSpan(requestAt - ProofBytes, ProofBytes))
            || !_check.TakeOnce(token))
        {
            Interlocked.Increment(ref _badTokens);
            return null;
        }
        return grant;
    }

    private static void Prove(ReadOnlySpan<byte> sessionKey, ReadOnlySpan<byte> clientKey, ReadOnlySpan<byte> cookie, Span<byte> proof)
    {
        Span<byte> mac = stackalloc byte[32];
        System.Security.Cryptography.HMACSHA256.HashData(sessionKey, [.. clientKey, .. cookie], mac);
        mac[..ProofBytes].CopyTo(proof);
    }

    private int TakeCookieHello(IPEndPoint from, (IPAddress, int) key, byte[] data, int length, double now)
    {
        var requestAt = RequestAt(data, CookieHelloHeader, length);
        if (requestAt < 0) return Stray();
        var clientKey = data.AsSpan(1, Handshake.PublicKeyBytes);
        var window = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(HelloHeader));
        var current = Window(now);
        Span<byte> expected = stackalloc byte[CookieBytes];
        WriteCookie(from, clientKey, window, expected);
        if (!System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(expected, data.AsSpan(HelloHeader, CookieBytes)))
            return Stray();
        // A cookie of an old window proves the address all the same, but only a fresh one buys a handshake.
        if (window != current && window + 1 != current) return SendCookie(from, clientKey);
        var request = data.AsSpan(requestAt, length - requestAt);
        if (_links.TryGetValue(key, out var link))
        {
            // LiteNetLib's resend of the very request that made the link harms nothing, and its answer may
            // be what the client still waits for.
            if (clientKey.SequenceEqual(link.PeerPublicKey) && request.SequenceEqual(link.Request))
                return Unwrap(data, requestAt, length);
            // A live connection keeps its address; one gone quiet gives way to a new client there.
            if (link.Confirmed && now - link.LastHeard < _settings.QuietBeforeReplace) return Stray();
            // A newer attempt from the same address, before the last one was confirmed, takes its place.
            Remove(key, link);
        }
        if (!AddressMayHandshake(from.Address, now))
        {
            Interlocked.Increment(ref _refused);
            return 0;
        }
        if (_links.Count >= _settings.MaxLinks) ForgetQuiet(now);
        if (_links.Count >= _settings.MaxLinks || _pending >= _settings.MaxPendingHandshakes)
        {
            Interlocked.Increment(ref _refused);
            return 0;
        }
        // A forged, expired or replayed token costs its check and nothing more.
        if (Admit(data, requestAt) is not { } grant)
            return 0;
        var own = new Handshake();
        if (own.Derive(clientKey, weAreClient: false, grant.SessionKey) is not var (toServer, toClient))
        {
            own.Dispose();
            return Stray();
        }
        link = new SecureLink(own, now) { Request = request.ToArray(), Grant = grant };
        link.SetKeys(clientKey.ToArray(), toClient, toServer);
        // The server's half of the agreement is done with once the keys are made.
        own.Dispose();
        _links[key] = link;
        Pending(key.Item1, +1);
        Interlocked.Increment(ref _handshakes);
        return Unwrap(data, requestAt, length);
    }

    /// <summary>A hello as this client sends it: with the cookie once the server gave one, then the token.</summary>
    private byte[] HelloOf(SecureLink link)
    {
        var token = _token?.Sealed ?? [];
        var length = new byte[TokenLengthBytes];
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)token.Length);
        var cookie = link.Cookie ?? [];
        var proof = new byte[_token is null ? 0 : ProofBytes];
        if (_token is not null) Prove(_token.SessionKey, link.Own.PublicKey, cookie, proof);
        return link.Cookie is not null
            ? [CookieHello, .. link.Own.PublicKey, .. cookie, .. length, .. token, .. proof]
            : [Hello, .. link.Own.PublicKey, .. length, .. token, .. proof];
    }

    private static uint Window(double now) => (uint)(now / CookieWindowSeconds);

    private void WriteCookie(IPEndPoint from, ReadOnlySpan<byte> clientKey, uint window, Span<byte> cookie)
    {
        Span<byte> input = stackalloc byte[4 + 16 + 2 + Handshake.PublicKeyBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(input, window);
        from.Address.MapToIPv6().TryWriteBytes(input[4..], out _);
        BinaryPrimitives.WriteUInt16LittleEndian(input[20..], (ushort)from.Port);
        clientKey.CopyTo(input[22..]);
        Span<byte> mac = stackalloc byte[32];
        System.Security.Cryptography.HMACSHA256.HashData(_cookieKey, input, mac);
        BinaryPrimitives.WriteUInt32LittleEndian(cookie, window);
        mac[..16].CopyTo(cookie[4..]);
    }

    /// <summary>Whether a proved address may begin one more handshake: it holds few unconfirmed, and begins them at a bounded rate.</summary>
    private bool AddressMayHandshake(IPAddress address, double now)
    {
        var record = _addresses.GetOrAdd(address, _ => new AddressLedger(_settings.HandshakeBurstPerAddress, now));
        lock (record)
        {
            record.Tokens = Math.Min(_settings.HandshakeBurstPerAddress, record.Tokens + (now - record.Last) * _settings.HandshakesPerAddressPerSecond);
            record.Last = record.Touched = now;
            if (record.Pending >= _settings.MaxPendingHandshakesPerAddress || record.Tokens < 1) return false;
            record.Tokens--;
            return true;
        }
    }

    private void Pending((IPAddress Address, int) key, int change) => Pending(key.Address, change);

    private void Pending(IPAddress address, int change)
    {
        Interlocked.Add(ref _pending, change);
        if (!_addresses.TryGetValue(address, out var record)) return;
        lock (record) record.Pending += change;
    }

    private int TakeAnswer((IPAddress, int) key, byte[] data, int length, double now)
    {
        if (length <= AnswerHeader + SecureLink.TagBytes || !_links.TryGetValue(key, out var link)) return Stray();
        var serverKey = data.AsSpan(1, Handshake.PublicKeyBytes);
        if (link.HasKeys)
            return serverKey.SequenceEqual(link.PeerPublicKey) ? Open(key.Item1, link, data, AnswerHeader, length, now) : Stray();
        if (link.Own.Derive(serverKey, weAreClient: true, _token?.SessionKey ?? []) is not var (toServer, toClient)) return Stray();
        link.SetKeys(serverKey.ToArray(), toServer, toClient);
        var opened = Open(key.Item1, link, data, AnswerHeader, length, now);
        if (opened == 0)
        {
            // Only the server that opened our token knows its session key: this answer is someone else's.
            link.ClearKeys();
            Interlocked.Increment(ref _unproved);
        }
        else
        {
            link.Confirmed = true;
            Interlocked.Increment(ref _confirmed);
        }
        return opened;
    }

    private int TakeSealed((IPAddress, int) key, byte[] data, int length, double now)
    {
        if (length <= SealedHeader + SecureLink.TagBytes || !_links.TryGetValue(key, out var link) || !link.HasKeys)
            return Stray();
        var opened = Open(key.Item1, link, data, SealedHeader, length, now);
        if (opened > 0 && _isServer && !link.Confirmed)
        {
            link.Confirmed = true;
            Pending(key, -1);
            Interlocked.Increment(ref _confirmed);
        }
        return opened;
    }

    private int Open(IPAddress address, SecureLink link, byte[] data, int header, int length, double now)
    {
        switch (link.Open(data, header, length))
        {
            case OpenResult.Forged:
                Interlocked.Increment(ref _forged);
                return 0;
            case OpenResult.Replayed:
                Interlocked.Increment(ref _replayed);
                return 0;
        }
        link.LastHeard = now;
        var inner = length - header - SecureLink.TagBytes;
        data.AsSpan(header, inner).CopyTo(data);
        // Only while something waits for its acknowledgement is a datagram looked through for one.
        if (link.UnacknowledgedSince is not null && CarriesAck(data.AsSpan(0, inner))) link.UnacknowledgedSince = null;
        if (!FragmentsFit(address, link, data, inner))
        {
            Interlocked.Increment(ref _fragmentsHeld);
            return 0;
        }
        Interlocked.Increment(ref _opened);
        return inner;
    }

    // LiteNetLib's channel id is the channel's number times four plus its kind; kind 1 is sequenced, which is never acknowledged.
    private static bool CarriesReliable(ReadOnlySpan<byte> packet) => AnyPacket(packet, p =>
        (p[0] & 0x1F) == ReliableMerged || ((p[0] & 0x1F) == Channeled && p.Length > 3 && p[3] % 4 != 1));

    private static bool CarriesAck(ReadOnlySpan<byte> packet) => AnyPacket(packet, p => (p[0] & 0x1F) == Ack);

    private static bool AnyPacket(ReadOnlySpan<byte> packet, PacketTest test)
    {
        if ((packet[0] & 0x1F) != Merged) return test(packet);
        for (var at = 1; at + 2 <= packet.Length;)
        {
            var size = BinaryPrimitives.ReadUInt16LittleEndian(packet[at..]);
            at += 2;
            if (size == 0 || at + size > packet.Length) break;
            if (test(packet.Slice(at, size))) return true;
            at += size;
        }
        return false;
    }

    private delegate bool PacketTest(ReadOnlySpan<byte> packet);

    // Every fragment in the datagram, merged ones included, must fit reassembly's bounds.
    private bool FragmentsFit(IPAddress address, SecureLink link, byte[] data, int length)
    {
        if ((data[0] & 0x1F) != Merged) return FragmentFits(address, link, data.AsSpan(0, length));
        for (var at = 1; at + 2 <= length;)
        {
            var size = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            at += 2;
            if (size == 0 || at + size > length) break;
            if (!FragmentFits(address, link, data.AsSpan(at, size))) return false;
            at += size;
        }
        return true;
    }

    private bool FragmentFits(IPAddress address, SecureLink link, ReadOnlySpan<byte> packet)
    {
        if ((packet[0] & 0x80) == 0 || (packet[0] & 0x1F) != Channeled) return true;
        if (packet.Length < 10) return false;
        var sequence = BinaryPrimitives.ReadUInt16LittleEndian(packet[1..]);
        var id = BinaryPrimitives.ReadUInt16LittleEndian(packet[4..]);
        var part = BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]);
        var total = BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]);
        if (total == 0 || total > _settings.MaxFragments || part >= total) return false;
        var ledger = _addresses.GetOrAdd(address, _ => new AddressLedger(_settings.HandshakeBurstPerAddress, Now));
        lock (link.Fragments)
        lock (ledger)
        {
            // Bounded over all links and per address; a link that holds nothing may always start one message,
            // so however many hold their share, nobody who holds nothing waits on them.
            var roomLeft = link.Fragments.Bytes == 0 ? long.MaxValue : Math.Min(
                _settings.MaxReassemblyBytes - Interlocked.Read(ref _reassemblyBytes),
                _settings.MaxReassemblyBytesPerAddress - ledger.ReassemblyBytes);
            ledger.Touched = Now;
            if (!link.Fragments.TryNote(id, part, total, sequence, _settings.MaxReassembliesPerLink, roomLeft, out var change))
                return false;
            Interlocked.Add(ref _reassemblyBytes, change);
            ledger.ReassemblyBytes += change;
            return true;
        }
    }

    // Each connect request of a new attempt gets new keys; its resends keep them.
    private SecureLink ClientLink((IPAddress, int) key, ReadOnlySpan<byte> request)
    {
        if (_links.TryGetValue(key, out var link) && request.SequenceEqual(link.Request)) return link;
        if (link is not null) Remove(key, link);
        Interlocked.Increment(ref _handshakes);
        var fresh = new SecureLink(new Handshake(), Now) { Request = request.ToArray() };
        return _links.GetOrAdd(key, fresh);
    }

    // Keys of handshakes never confirmed and of links gone quiet are forgotten once a second.
    private void Sweep(double now)
    {
        _nextSweep = now + 1;
        foreach (var (key, link) in _links)
        {
            var expired = link.EndedAt is { } ended ? now - ended > EndedLinkSeconds
                : link.Confirmed ? now - link.LastHeard > _settings.IdleTimeout
                : now - link.Created > _settings.HandshakeTimeout;
            if (expired) Remove(key, link);
        }
        foreach (var (address, record) in _addresses)
            lock (record)
                if (record.Pending == 0 && record.ReassemblyBytes == 0 && now - record.Touched > CookieWindowSeconds) _addresses.TryRemove(address, out _);
    }

    // When full, links quiet for longer than a live connection ever is make room: their connections are over.
    private void ForgetQuiet(double now)
    {
        foreach (var (key, link) in _links)
            if (link.Confirmed && now - link.LastHeard > _settings.QuietBeforeReplace) Remove(key, link);
    }

    private void Remove((IPAddress, int) key, SecureLink link)
    {
        if (!_links.TryRemove(new KeyValuePair<(IPAddress, int), SecureLink>(key, link))) return;
        if (_isServer && !link.Confirmed) Pending(key, -1);
        lock (link.Fragments)
        {
            Interlocked.Add(ref _reassemblyBytes, -link.Fragments.Bytes);
            if (_addresses.TryGetValue(key.Item1, out var ledger))
                lock (ledger) ledger.ReassemblyBytes -= link.Fragments.Bytes;
        }
        link.Dispose();
    }

    private static int Unwrap(byte[] data, int header, int length)
    {
        data.AsSpan(header, length - header).CopyTo(data);
        return length - header;
    }

    private int Stray()
    {
        Interlocked.Increment(ref _stray);
        return 0;
    }

    private static long Read(ref long counter) => Interlocked.Read(ref counter);

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
