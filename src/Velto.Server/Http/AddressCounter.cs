using System.Collections.Concurrent;
using System.Net;

namespace Velto.Server.Http;

/// <summary>How many of something each address holds now; an address holding none is forgotten.</summary>
public sealed class AddressCounter
{
    private readonly ConcurrentDictionary<IPAddress, int> _held = new();

    /// <summary>Takes one more for the address unless it holds <paramref name="max"/> already.</summary>
    public bool TryEnter(IPAddress address, int max)
    {
        if (_held.AddOrUpdate(address, 1, (_, n) => n + 1) <= max) return true;
        Leave(address);
        return false;
    }

    public void Leave(IPAddress address)
    {
        if (_held.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0)
            _held.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
    }
}
