using Microsoft.AspNetCore.Http;
using Velto.Server.Http;
using Velto.Server.Storage;

namespace Velto.Server.Identity;

/// <summary>
/// How often password checks and registrations may be tried: per address, per account and address
/// pair (so a guesser is slowed but the owner elsewhere gets in), per account over every address (the
/// bound on guessing from many), and registrations per address (so one address makes few accounts).
/// </summary>
public sealed class LoginThrottle(IdentitySettings settings, TimeProvider clock, IClusterThrottle? cluster = null)
{
    private readonly RequestThrottle _address = new(settings.AttemptsPerAddressPerMinute, settings.AttemptBurstPerAddress, clock,
        "login attempts from your address", cluster);
    private readonly RequestThrottle _pair = new(settings.AttemptsPerAccountAddressPerMinute, settings.AttemptBurstPerAccountAddress, clock,
        "login attempts for this account from your address", cluster);
    private readonly RequestThrottle _account = new(settings.AttemptsPerAccountPerMinute, settings.AttemptBurstPerAccount, clock,
        "login attempts for this account", cluster);
    private readonly RequestThrottle _registrations = new(settings.RegistrationsPerAddressPerHour / 60, settings.RegistrationBurstPerAddress, clock,
        "new accounts from your address", cluster);

    /// <summary>The 429 to answer a password check of <paramref name="name"/> with, or null when it may go ahead.</summary>
    public async Task<IResult?> LoginAsync(HttpContext http, string name)
    {
        var address = RequestThrottle.AddressOf(http);
        var account = NameKey.Of(name);
        return await _address.CheckAsync(address) ?? await _pair.CheckAsync(account + "\n" + address) ?? await _account.CheckAsync(account);
    }

    /// <summary>The 429 to answer a registration with, or null when it may go ahead.</summary>
    public async Task<IResult?> RegisterAsync(HttpContext http) => await _address.CheckAddressAsync(http) ?? await _registrations.CheckAddressAsync(http);
}
