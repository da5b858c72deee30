namespace Velto.Online.Security;

/// <summary>What a <see cref="SecurePacketLayer"/> did with the datagrams it saw, since it was made.</summary>
/// <param name="Handshakes">Handshakes begun (a server counts hellos it took, a client its own).</param>
/// <param name="Confirmed">Handshakes the other side proved by a genuine packet.</param>
/// <param name="Opened">Genuine packets let through.</param>
/// <param name="Forged">Packets whose tag did not prove them: forged, corrupted or under other keys.</param>
/// <param name="Replayed">Genuine packets seen before, or too old to tell.</param>
/// <param name="Stray">Datagrams of no link or of no kind this layer speaks, and hellos to a confirmed link.</param>
/// <param name="Refused">Hellos ignored because the layer held all the links it may, or their address all its handshakes.</param>
/// <param name="FragmentsHeld">Fragments held back because reassembly was at its bound.</param>
/// <param name="Cookies">Hellos answered with a cookie (from an address not yet proved).</param>
/// <param name="BadTokens">Hellos whose connect token was missing, forged, expired or used before (a server's count).</param>
/// <param name="Unproved">Answers to this client's hello that did not prove the key of its token: someone in the server's place.</param>
public readonly record struct SecureLayerCounters(long Handshakes, long Confirmed, long Opened, long Forged,
    long Replayed, long Stray, long Refused, long FragmentsHeld, long Cookies, long BadTokens, long Unproved);
