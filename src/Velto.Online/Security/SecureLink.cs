using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Velto.Online.Security;

/// <summary>
/// The keys and counters of one remote address: sealing what goes there, opening what comes from
/// there, and the messages it has half-sent in fragments.
/// </summary>
internal sealed class SecureLink(Handshake own, double now) : IDisposable
{
    public const int TagBytes = 16;
    public const int CounterBytes = 8;
    private AesGcm? _sealer, _opener;
    private ulong _sent;

    public Handshake Own { get; } = own;
    public ReplayWindow Window { get; } = new();
    public FragmentLedger Fragments { get; } = new();

    /// <summary>The other side's public key, once keys are agreed.</summary>
    public byte[]? PeerPublicKey { get; private set; }

    public bool HasKeys => _sealer is not null;

    /// <summary>The other side has proved it holds the keys (a server's view; a client's link is confirmed when keyed).</summary>
    public bool Confirmed { get; set; }

    public double Created { get; } = now;

    /// <summary>The LiteNetLib connect request this link's handshake carried; LiteNetLib resends it byte for byte.</summary>
    public byte[] Request { get; set; } = [];

    /// <summary>When the oldest reliable packet sent since the other side's last acknowledgement went; null when none waits.</summary>
    public double? UnacknowledgedSince { get; set; }

    /// <summary>When the connection over this link ended (its keys go a moment later); null while it lasts.</summary>
    public double? EndedAt { get; set; }

    /// <summary>What the server's token check granted this link's hello (a server's view); null without a check.</summary>
    public TokenGrant? Grant { get; set; }

    /// <summary>The cookie the server gave this client's hello (window and proof), sent with its resends.</summary>
    public byte[]? Cookie { get; set; }
    public double LastHeard { get; set; } = now;

    public void SetKeys(byte[] peerPublicKey, byte[] sendKey, byte[] receiveKey)
    {
        PeerPublicKey = peerPublicKey;
        _sealer = new AesGcm(sendKey, TagBytes);
        _opener = new AesGcm(receiveKey, TagBytes);
        CryptographicOperations.ZeroMemory(sendKey);
        CryptographicOperations.ZeroMemory(receiveKey);
    }

    /// <summary>
    /// Seals data[header..header+length] in place, writing the counter just before it and the tag after
    /// it; false when the keys were forgotten a moment ago.
    /// </summary>
    public bool Seal(byte[] data, int header, int length)
    {
        Span<byte> nonce = stackalloc byte[12];
        lock (this)
        {
            if (_sealer is null) return false;
            var counter = ++_sent;
            BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(header - CounterBytes), counter);
            BinaryPrimitives.WriteUInt64LittleEndian(nonce[4..], counter);
            var text = data.AsSpan(header, length);
            _sealer.Encrypt(nonce, text, text, data.AsSpan(header + length, TagBytes), data.AsSpan(0, header));
            return true;
        }
    }

    /// <summary>
    /// Opens data[header..length] in place when its tag proves it and its counter is new; the counter
    /// just before the header's end is then taken. The header is authenticated with it.
    /// </summary>
    public OpenResult Open(byte[] data, int header, int length)
    {
        var counter = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(header - CounterBytes));
        Span<byte> nonce = stackalloc byte[12];
        BinaryPrimitives.WriteUInt64LittleEndian(nonce[4..], counter);
        lock (Window)
        {
            if (_opener is null) return OpenResult.Forged;
            if (!Window.IsFresh(counter)) return OpenResult.Replayed;
            var text = data.AsSpan(header, length - header - TagBytes);
            try
            {
                _opener.Decrypt(nonce, text, data.AsSpan(length - TagBytes, TagBytes), text, data.AsSpan(0, header));
            }
            catch (AuthenticationTagMismatchException)
            {
                return OpenResult.Forged;
            }
            Window.Mark(counter);
            return OpenResult.Opened;
        }
    }

    /// <summary>Forgets keys that did not prove the packet they came with.</summary>
    public void ClearKeys()
    {
        lock (this)
        lock (Window)
        {
            _sealer?.Dispose();
            _opener?.Dispose();
            _sealer = _opener = null;
            PeerPublicKey = null;
        }
    }

    public void Dispose()
    {
        ClearKeys();
        Own.Dispose();
    }
}
