namespace Velto.Engine.Platform;

/// <summary>The running game's services by type: service clients, the progress store, the advert service.</summary>
public sealed class ServiceRegistry : IDisposable
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IPolledService> _polled = new();

    /// <summary>Registers (or replaces) the service of type T.</summary>
    public void Set<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var old) && old is IPolledService oldPolled)
            _polled.Remove(oldPolled);
        _services[typeof(T)] = service;
        if (service is IPolledService polled && !_polled.Contains(polled)) _polled.Add(polled);
    }

    /// <summary>The service of type T; throws naming the type when none is registered.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered with this game.");

    /// <summary>The service of type T, or null.</summary>
    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void PollAll()
    {
        for (var i = 0; i < _polled.Count; i++) _polled[i].Poll();
    }

    /// <summary>Disposes every disposable service once and forgets them all.</summary>
    public void Dispose()
    {
        foreach (var s in _services.Values.Distinct())
            if (s is IDisposable d) d.Dispose();
        _services.Clear();
        _polled.Clear();
    }
}
