using Microsoft.AspNetCore.Identity;

namespace Velto.Server.Identity;

/// <summary>
/// Identity's PasswordHasher behind a gate that lets only a few hashes run at once and a bounded few
/// wait, so a flood of logins is turned away at once instead of making everyone's login wait behind it.
/// </summary>
public sealed class PasswordCheck
{
    private readonly PasswordHasher<string> _hasher = new();
    private readonly SemaphoreSlim _gate;
    private readonly int _maxHeld;
    private int _held;

    // Checked against when the name is unknown, so both refusals take the same time.
    private readonly Lazy<string> _decoy;

    public PasswordCheck(IdentitySettings settings)
    {
        var running = Math.Max(1, Environment.ProcessorCount / 2);
        _gate = new SemaphoreSlim(running);
        _maxHeld = running + settings.MaxQueuedPasswordChecks;
        _decoy = new Lazy<string>(() => _hasher.HashPassword("", Guid.NewGuid().ToString()));
    }

    /// <summary>The hash, or null when too many checks are waiting already.</summary>
    public Task<string?> HashAsync(string name, string password) => Gated<string?>(() => _hasher.HashPassword(name, password));

    /// <summary>
    /// Failed for a missing hash (an unknown name), after the same work as for a known one; null when
    /// too many checks are waiting already.
    /// </summary>
    public Task<PasswordVerificationResult?> VerifyAsync(string name, string? hash, string password) => Gated<PasswordVerificationResult?>(() =>
    {
        var result = _hasher.VerifyHashedPassword(name, hash ?? _decoy.Value, password);
        return hash is null ? PasswordVerificationResult.Failed : result;
    });

    private async Task<T?> Gated<T>(Func<T> work)
    {
        if (Interlocked.Increment(ref _held) > _maxHeld)
        {
            Interlocked.Decrement(ref _held);
            return default;
        }
        try
        {
            await _gate.WaitAsync();
            try
            {
                return work();
            }
            finally
            {
                _gate.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _held);
        }
    }
}
