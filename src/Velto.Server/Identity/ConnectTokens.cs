using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Encodings.Web;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Server.Identity;

/// <summary>
/// Connect tokens: issued over HTTP to a logged-in player or a guest, presented in the hello of a rooms or chat
/// connection. Each is sealed (AES-GCM) under the server key, so nobody else can make, read or bend one, and
/// carries its claims, an expiry and a session key that the connection's keys are bound to. A token is taken
/// once at each node; its nonce is kept for two lifetimes, a whole generation let go at once, so checking costs
/// the same however many are out.
/// </summary>
public sealed class ConnectTokens : ITokenCheck
{
    public const string KeyFile = "connect.key";
    private const byte Version = 1;
    private const int NonceBytes = 12, TagBytes = 16;
    // Sealed bytes, never a web page: names are kept as they are, not escaped six bytes a letter.
    private static readonly JsonSerializerOptions Wire = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly byte[] _key;
    private readonly TimeProvider _clock;
    private readonly object _turn = new();
    private ConcurrentDictionary<string, byte> _takenNow = new(), _takenBefore = new();
    private DateTimeOffset _generationStart;

    /// <param name="serverKey">The server key, at least 32 bytes; the nodes of a cluster share it.</param>
    public ConnectTokens(byte[] serverKey, TimeSpan lifetime, TimeProvider? clock = null)
    {
        if (serverKey.Length < 32) throw new ArgumentException("A server key has at least 32 bytes.", nameof(serverKey));
        _key = KeyFor("velto connect token 1", serverKey);
        Lifetime = lifetime;
        _clock = clock ?? TimeProvider.System;
        _generationStart = _clock.GetUtcNow();
    }

    public TimeSpan Lifetime { get; }

    /// <summary>A key for one purpose made from the server key, which tells nothing of it or of the others.</summary>
    public static byte[] KeyFor(string purpose, byte[] serverKey) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, serverKey, 32, info: System.Text.Encoding.UTF8.GetBytes(purpose));

    /// <summary>Tokens of a server alone, under a key of this process.</summary>
    public static ConnectTokens OfThisProcess() => new(RandomNumberGenerator.GetBytes(32), TimeSpan.FromMinutes(2));

    /// <summary>A new token for these claims.</summary>
    public ConnectToken Issue(ConnectClaims claims)
    {
        var sessionKey = RandomNumberGenerator.GetBytes(ConnectToken.SessionKeyBytes);
        var expires = (_clock.GetUtcNow() + Lifetime).ToUnixTimeMilliseconds();
        var text = JsonSerializer.SerializeToUtf8Bytes(new Payload(claims.AccountId, NameRules.Clean(claims.Name), claims.Room, claims.Position,
            expires, Base64Url.EncodeToString(sessionKey)), Wire);
        var token = new byte[1 + NonceBytes + text.Length + TagBytes];
        token[0] = Version;
        RandomNumberGenerator.Fill(token.AsSpan(1, NonceBytes));
        using var aes = new AesGcm(_key, TagBytes);
        aes.Encrypt(token.AsSpan(1, NonceBytes), text, token.AsSpan(1 + NonceBytes, text.Length), token.AsSpan(^TagBytes), token.AsSpan(0, 1));
        return new ConnectToken(token, sessionKey);
    }

    /// <summary>The grant of a genuine, unexpired token, its claims a <see cref="ConnectClaims"/>; null otherwise. Takes nothing.</summary>
    public TokenGrant? Open(ReadOnlySpan<byte> token)
    {
        if (Unseal(token) is not { } payload || DateTimeOffset.FromUnixTimeMilliseconds(payload.Expires) <= _clock.GetUtcNow()) return null;
        return new TokenGrant(Base64Url.DecodeFromChars(payload.Key),
            new ConnectClaims(payload.Account, payload.Name, payload.Room, payload.Position));
    }

    /// <summary>Takes an opened token at this node; false when it was taken before.</summary>
    public bool TakeOnce(ReadOnlySpan<byte> token)
    {
        Turn(_clock.GetUtcNow());
        var nonce = Convert.ToHexString(token.Slice(1, NonceBytes));
        return !_takenBefore.ContainsKey(nonce) && _takenNow.TryAdd(nonce, 0);
    }

    /// <summary>
    /// The claims of a token presented on a connection with its holder's proof of the session key over
    /// <paramref name="boundTo"/> (what the server told that connection it is), taken once; null otherwise.
    /// </summary>
    public ConnectClaims? TakePresented(ReadOnlySpan<byte> token, ReadOnlySpan<byte> proof, string boundTo) =>
        Open(token) is { Claims: ConnectClaims claims } grant
        && CryptographicOperations.FixedTimeEquals(ConnectToken.Proof(grant.SessionKey, boundTo), proof) && TakeOnce(token)
            ? claims
            : null;

    private Payload? Unseal(ReadOnlySpan<byte> token)
    {
        if (token.Length <= 1 + NonceBytes + TagBytes || token.Length > ConnectToken.MaxBytes || token[0] != Version) return null;
        var text = new byte[token.Length - 1 - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(_key, TagBytes);
            aes.Decrypt(token.Slice(1, NonceBytes), token.Slice(1 + NonceBytes, text.Length), token[^TagBytes..], text, token[..1]);
            return JsonSerializer.Deserialize<Payload>(text, Wire) is { Key.Length: > 0 } p ? p : null;
        }
        catch (Exception e) when (e is AuthenticationTagMismatchException or JsonException or FormatException)
        {
            return null;
        }
    }

    private void Turn(DateTimeOffset now)
    {
        if (now - _generationStart < Lifetime) return;
        lock (_turn)
        {
            if (now - _generationStart < Lifetime) return;
            _takenBefore = now - _generationStart < 2 * Lifetime ? _takenNow : new();
            _takenNow = new();
            _generationStart = now;
        }
    }

    /// <summary>
    /// The server key: the setting (base64 of at least 32 bytes) when given; else the key file in the data folder,
    /// made once with a random key, owner-only; else (no folder) a key of this process alone.
    /// </summary>
    public static byte[] ServerKey(string? setting, string? dataDir)
    {
        if (setting is not null)
        {
            var key = new byte[setting.Length];
            return Convert.TryFromBase64String(setting, key, out var n) && n >= 32
                ? key[..n]
                : throw new InvalidOperationException("Identity:ServerKey must be base64 of at least 32 bytes (such as the output of openssl rand -base64 32).");
        }
        if (dataDir is null) return RandomNumberGenerator.GetBytes(32);
        var path = Path.Combine(dataDir, KeyFile);
        try
        {
            var fresh = RandomNumberGenerator.GetBytes(32);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(path, options)) file.Write(fresh);
            return fresh;
        }
        catch (IOException) when (File.Exists(path))
        {
            var stored = File.ReadAllBytes(path);
            return stored.Length >= 32
                ? stored
                : throw new InvalidOperationException($"The server key file {path} holds {stored.Length} bytes, not 32; remove it to have a new one made.");
        }
    }

    private sealed record Payload(string Account, string Name, int Room, int Position, long Expires, string Key);
}
