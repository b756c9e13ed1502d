namespace Velmora.Engine.Hosting;

/// <summary>Platform services by type (ads, leaderboard, links...), filled by the host, fakes in tests.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out object? s) ? (T)s : throw new InvalidOperationException("no service " + typeof(T).Name + " was set up");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>Disposes every service that holds resources (timers, threads), once, when the game ends.</summary>
    internal void DisposeAll()
    {
        foreach (object s in _services.Values)
        {
            (s as IDisposable)?.Dispose();
        }

        _services.Clear();
    }
}
