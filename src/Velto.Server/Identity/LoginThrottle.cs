using Microsoft.AspNetCore.Http;
using Velto.Server.Http;
using Velto.Server.Storage;

namespace Velto.Server.Identity;

/// <summary>
/// How often password checks and registrations may be tried: per address, per account and address
/// pair (so a guesser is slowed but the owner elsewhere gets in), per account over every address (the
/// bound on guessing from many), and registrations per address (so one address makes few accounts).
/// </summary>
public sealed class LoginThrottle(IdentitySettings settings, TimeProvider clock)
{
    private readonly RequestThrottle _address = new(settings.AttemptsPerAddressPerMinute, settings.AttemptBurstPerAddress, clock,
        "login attempts from your address");
    private readonly RequestThrottle _pair = new(settings.AttemptsPerAccountAddressPerMinute, settings.AttemptBurstPerAccountAddress, clock,
        "login attempts for this account from your address");
    private readonly RequestThrottle _account = new(settings.AttemptsPerAccountPerMinute, settings.AttemptBurstPerAccount, clock,
        "login attempts for this account");
    private readonly RequestThrottle _registrations = new(settings.RegistrationsPerAddressPerHour / 60, settings.RegistrationBurstPerAddress, clock,
        "new accounts from your address");

    /// <summary>The 429 to answer a password check of <paramref name="name"/> with, or null when it may go ahead.</summary>
    public IResult? Login(HttpContext http, string name)
    {
        var address = RequestThrottle.AddressOf(http);
        var account = NameKey.Of(name);
        return _address.Check(address) ?? _pair.Check(account + "\n" + address) ?? _account.Check(account);
    }

    /// <summary>The 429 to answer a registration with, or null when it may go ahead.</summary>
    public IResult? Register(HttpContext http) => _address.CheckAddress(http) ?? _registrations.CheckAddress(http);
}
