using System.Security.Cryptography;

namespace Velto.Online.Security;

/// <summary>
/// One side's half of the key agreement: an ephemeral P-256 key pair, and the two direction keys
/// that follow from it and the other side's public key. Someone who sees both public keys still
/// cannot compute the secret, so the keys stay ours even on a watched network.
/// </summary>
internal sealed class Handshake : IDisposable
{
    /// <summary>A public key on the wire: the point's X and Y, 32 bytes each.</summary>
    public const int PublicKeyBytes = 64;
    public const int KeyBytes = 32;
    private static readonly byte[] Info = "velto packet layer 1"u8.ToArray();
    private readonly ECDiffieHellman _own = ECDiffieHellman.Create(ECCurve.NamedCurves.nistP256);

    public Handshake()
    {
        var q = _own.ExportParameters(false).Q;
        PublicKey = [.. q.X!, .. q.Y!];
    }

    public byte[] PublicKey { get; }

    /// <summary>
    /// The client-to-server and server-to-client keys; null when the other side's key is no point of
    /// the curve. Both sides bind both public keys in, so a key swapped on the way gives other keys, and
    /// the session key of the client's connect token, so only the server that could open the token gets them.
    /// </summary>
    public (byte[] ClientToServer, byte[] ServerToClient)? Derive(ReadOnlySpan<byte> otherPublicKey, bool weAreClient, ReadOnlySpan<byte> sessionKey)
    {
        try
        {
            using var other = ECDiffieHellman.Create(new ECParameters
            {
                Curve = ECCurve.NamedCurves.nistP256,
                Q = new ECPoint { X = otherPublicKey[..32].ToArray(), Y = otherPublicKey[32..PublicKeyBytes].ToArray() },
            });
            var agreed = _own.DeriveRawSecretAgreement(other.PublicKey);
            byte[] secret = [.. agreed, .. sessionKey];
            CryptographicOperations.ZeroMemory(agreed);
            byte[] salt = weAreClient ? [.. PublicKey, .. otherPublicKey] : [.. otherPublicKey, .. PublicKey];
            var keys = HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 2 * KeyBytes, salt, Info);
            CryptographicOperations.ZeroMemory(secret);
            return (keys[..KeyBytes], keys[KeyBytes..]);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    public void Dispose() => _own.Dispose();
}
