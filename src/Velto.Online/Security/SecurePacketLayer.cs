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
/// connection of their own with the client.
/// </remarks>
public sealed class SecurePacketLayer : PacketLayerBase
{
    private const byte Hello = 0xA1;
    private const byte KeyedAnswer = 0xA2;
    private const byte Sealed = 0xA3;
    private const int HelloHeader = 1 + Handshake.PublicKeyBytes;
    private const int AnswerHeader = HelloHeader + SecureLink.CounterBytes;
    private const int SealedHeader = 1 + SecureLink.CounterBytes;
    // LiteNetLib's packet kinds this layer looks at.
    private const byte ConnectRequest = 6, Channeled = 1, Merged = 13;

    private readonly bool _isServer;
    private readonly SecureLayerSettings _settings;
    private readonly ConcurrentDictionary<(IPAddress, int), SecureLink> _links = new();
    private int _pending;
    private long _reassemblyBytes;
    private double _nextSweep;
    private long _handshakes, _confirmed, _opened, _forged, _replayed, _stray, _refused, _fragmentsHeld;

    private SecurePacketLayer(bool isServer, SecureLayerSettings? settings)
        : base(AnswerHeader + SecureLink.TagBytes)
    {
        _isServer = isServer;
        _settings = settings ?? new SecureLayerSettings();
        if (_settings.MaxFragments is < 1 or > 64)
            throw new ArgumentException("A secure layer follows messages of 1 to 64 fragments.", nameof(settings));
    }

    /// <summary>The layer of a manager that accepts connections.</summary>
    public static SecurePacketLayer ForServer(SecureLayerSettings? settings = null) => new(true, settings);

    /// <summary>The layer of a manager that connects to servers with a <see cref="ForServer"/> layer.</summary>
    public static SecurePacketLayer ForClient(SecureLayerSettings? settings = null) => new(false, settings);

    /// <summary>What the layer has let through and dropped so far.</summary>
    public SecureLayerCounters Counters => new(Read(ref _handshakes), Read(ref _confirmed), Read(ref _opened),
        Read(ref _forged), Read(ref _replayed), Read(ref _stray), Read(ref _refused), Read(ref _fragmentsHeld));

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
            Hello when _isServer => TakeHello(key, data, length, now),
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
        var key = (endPoint.Address, endPoint.Port);
        var text = data.AsSpan(offset, length);
        if (!_isServer && (text[0] & 0x1F) == ConnectRequest)
        {
            var link = ClientLink(key, text);
            text.CopyTo(data.AsSpan(HelloHeader));
            data[0] = Hello;
            link.Own.PublicKey.CopyTo(data, 1);
            (offset, length) = (0, HelloHeader + length);
            return;
        }
        if (!_links.TryGetValue(key, out var keyed) || !keyed.HasKeys)
        {
            length = 0;
            return;
        }
        // Until the client proves its keys, the server's answers carry the server's public key.
        var header = keyed.Confirmed || !_isServer ? SealedHeader : AnswerHeader;
        text.CopyTo(data.AsSpan(header));
        data[0] = header == SealedHeader ? Sealed : KeyedAnswer;
        if (header == AnswerHeader) keyed.Own.PublicKey.CopyTo(data, 1);
        (offset, length) = keyed.Seal(data, header, length) ? (0, header + length + SecureLink.TagBytes) : (0, 0);
    }

    private int TakeHello((IPAddress, int) key, byte[] data, int length, double now)
    {
        if (length <= HelloHeader || (data[HelloHeader] & 0x1F) != ConnectRequest) return Stray();
        var clientKey = data.AsSpan(1, Handshake.PublicKeyBytes);
        var request = data.AsSpan(HelloHeader, length - HelloHeader);
        if (_links.TryGetValue(key, out var link))
        {
            // LiteNetLib's resend of the very request that made the link harms nothing, and its answer may
            // be what the client still waits for.
            if (clientKey.SequenceEqual(link.PeerPublicKey) && request.SequenceEqual(link.Request))
                return Unwrap(data, HelloHeader, length);
            // A live connection keeps its address; one gone quiet gives way to a new client there.
            if (link.Confirmed && now - link.LastHeard < _settings.QuietBeforeReplace) return Stray();
            // A newer attempt from the same address, before the last one was confirmed, takes its place.
            Remove(key, link);
        }
        if (_links.Count >= _settings.MaxLinks) ForgetQuiet(now);
        if (_links.Count >= _settings.MaxLinks || _pending >= _settings.MaxPendingHandshakes)
        {
            Interlocked.Increment(ref _refused);
            return 0;
        }
        var own = new Handshake();
        if (own.Derive(clientKey, weAreClient: false) is not var (toServer, toClient))
        {
            own.Dispose();
            return Stray();
        }
        link = new SecureLink(own, now) { Request = request.ToArray() };
        link.SetKeys(clientKey.ToArray(), toClient, toServer);
        _links[key] = link;
        Interlocked.Increment(ref _pending);
        Interlocked.Increment(ref _handshakes);
        return Unwrap(data, HelloHeader, length);
    }

    private int TakeAnswer((IPAddress, int) key, byte[] data, int length, double now)
    {
        if (length <= AnswerHeader + SecureLink.TagBytes || !_links.TryGetValue(key, out var link)) return Stray();
        var serverKey = data.AsSpan(1, Handshake.PublicKeyBytes);
        if (link.HasKeys)
            return serverKey.SequenceEqual(link.PeerPublicKey) ? Open(link, data, AnswerHeader, length, now) : Stray();
        if (link.Own.Derive(serverKey, weAreClient: true) is not var (toServer, toClient)) return Stray();
        link.SetKeys(serverKey.ToArray(), toServer, toClient);
        var opened = Open(link, data, AnswerHeader, length, now);
        if (opened == 0) link.ClearKeys();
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
        var opened = Open(link, data, SealedHeader, length, now);
        if (opened > 0 && _isServer && !link.Confirmed)
        {
            link.Confirmed = true;
            Interlocked.Decrement(ref _pending);
            Interlocked.Increment(ref _confirmed);
        }
        return opened;
    }

    private int Open(SecureLink link, byte[] data, int header, int length, double now)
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
        if (!FragmentsFit(link, data, inner))
        {
            Interlocked.Increment(ref _fragmentsHeld);
            return 0;
        }
        Interlocked.Increment(ref _opened);
        return inner;
    }

    // Every fragment in the datagram, merged ones included, must fit reassembly's bounds.
    private bool FragmentsFit(SecureLink link, byte[] data, int length)
    {
        if ((data[0] & 0x1F) != Merged) return FragmentFits(link, data.AsSpan(0, length));
        for (var at = 1; at + 2 <= length;)
        {
            var size = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            at += 2;
            if (size == 0 || at + size > length) break;
            if (!FragmentFits(link, data.AsSpan(at, size))) return false;
            at += size;
        }
        return true;
    }

    private bool FragmentFits(SecureLink link, ReadOnlySpan<byte> packet)
    {
        if ((packet[0] & 0x80) == 0 || (packet[0] & 0x1F) != Channeled) return true;
        if (packet.Length < 10) return false;
        var sequence = BinaryPrimitives.ReadUInt16LittleEndian(packet[1..]);
        var id = BinaryPrimitives.ReadUInt16LittleEndian(packet[4..]);
        var part = BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]);
        var total = BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]);
        if (total == 0 || total > _settings.MaxFragments || part >= total) return false;
        lock (link.Fragments)
        {
            var roomLeft = _settings.MaxReassemblyBytes - Interlocked.Read(ref _reassemblyBytes);
            if (!link.Fragments.TryNote(id, part, total, sequence, _settings.MaxReassembliesPerLink, roomLeft, out var change))
                return false;
            Interlocked.Add(ref _reassemblyBytes, change);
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
            var expired = link.Confirmed ? now - link.LastHeard > _settings.IdleTimeout
                : now - link.Created > _settings.HandshakeTimeout;
            if (expired) Remove(key, link);
        }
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
        if (_isServer && !link.Confirmed) Interlocked.Decrement(ref _pending);
        lock (link.Fragments) Interlocked.Add(ref _reassemblyBytes, -link.Fragments.Bytes);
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
