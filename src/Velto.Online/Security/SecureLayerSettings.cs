namespace Velto.Online.Security;

/// <summary>What one <see cref="SecurePacketLayer"/> holds at most, and for how long.</summary>
public sealed record SecureLayerSettings
{
    /// <summary>Seconds a handshake may stay unconfirmed before its keys are forgotten.</summary>
    public double HandshakeTimeout { get; init; } = 10;

    /// <summary>
    /// Seconds without one genuine packet before a link's keys are forgotten; longer than the
    /// LiteNetLib disconnect timeout, so a connection never outlives its keys.
    /// </summary>
    public double IdleTimeout { get; init; } = 30;

    /// <summary>
    /// Seconds a confirmed link must have been quiet before a hello from its address may replace it: a
    /// live connection is never quiet that long (LiteNetLib pings every second), while a client that
    /// vanished and a new one given the same port by chance need not wait out <see cref="IdleTimeout"/>.
    /// </summary>
    public double QuietBeforeReplace { get; init; } = 3;

    /// <summary>Links (handshakes and connections) held at once; when full, quiet ones go, and past that a hello is ignored.</summary>
    public int MaxLinks { get; init; } = 8192;

    /// <summary>Handshakes not yet confirmed held at once; a hello past it is ignored.</summary>
    public int MaxPendingHandshakes { get; init; } = 1024;

    /// <summary>Handshakes not yet confirmed one proved address may hold; a hello past it is ignored.</summary>
    public int MaxPendingHandshakesPerAddress { get; init; } = 64;

    /// <summary>Handshakes (key agreements) one proved address may begin a second, on average and in a burst.</summary>
    public double HandshakesPerAddressPerSecond { get; init; } = 200;
    public double HandshakeBurstPerAddress { get; init; } = 400;

    /// <summary>
    /// These settings with an address's handshakes bounded no tighter than a server that lets one address hold
    /// <paramref name="connections"/> connections needs: a few times as many waiting, and as many again each second.
    /// </summary>
    public SecureLayerSettings ForConnectionsPerAddress(int connections) => this with
    {
        MaxPendingHandshakesPerAddress = Math.Max(MaxPendingHandshakesPerAddress, 2 * connections),
        HandshakesPerAddressPerSecond = Math.Max(HandshakesPerAddressPerSecond, 4.0 * connections),
        HandshakeBurstPerAddress = Math.Max(HandshakeBurstPerAddress, 4.0 * connections),
    };

    /// <summary>Fragments of one message at most; the manager's MaxFragmentsCount, at most 64.</summary>
    public int MaxFragments { get; init; } = 16;

    /// <summary>Messages one link may have half-reassembled at once; a fragment of one more waits for its resend.</summary>
    public int MaxReassembliesPerLink { get; init; } = 8;

    /// <summary>
    /// Bytes of half-reassembled messages over all links, and over the links of one address; a fragment past
    /// either waits for its resend, unless its link holds nothing (it may always start one message).
    /// </summary>
    public long MaxReassemblyBytes { get; init; } = 16L * 1024 * 1024;
    public long MaxReassemblyBytesPerAddress { get; init; } = 1024L * 1024;
}
