using Microsoft.AspNetCore.Identity;

namespace Velto.Server.Identity;

/// <summary>
/// Identity's PasswordHasher behind a gate that lets only a few hashes run at once, so a flood of
/// logins queues instead of taking every core.
/// </summary>
public sealed class PasswordCheck
{
    private readonly PasswordHasher<string> _hasher = new();
    private readonly SemaphoreSlim _gate = new(Math.Max(1, Environment.ProcessorCount / 2));

    // Checked against when the name is unknown, so both refusals take the same time.
    private readonly Lazy<string> _decoy;

    public PasswordCheck() => _decoy = new Lazy<string>(() => _hasher.HashPassword("", Guid.NewGuid().ToString()));

    public Task<string> HashAsync(string name, string password) => Gated(() => _hasher.HashPassword(name, password));

    /// <summary>Failed for a missing hash (an unknown name), after the same work as for a known one.</summary>
    public Task<PasswordVerificationResult> VerifyAsync(string name, string? hash, string password) => Gated(() =>
    {
        var result = _hasher.VerifyHashedPassword(name, hash ?? _decoy.Value, password);
        return hash is null ? PasswordVerificationResult.Failed : result;
    });

    private async Task<T> Gated<T>(Func<T> work)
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
}
