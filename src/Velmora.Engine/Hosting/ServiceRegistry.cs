namespace Velmora.Engine.Hosting;

/// <summary>Platform services by type (ads, leaderboard, links...), filled by the host, fakes in tests.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out object? s) ? (T)s : throw new InvalidOperationException("no service " + typeof(T).Name + " was set up");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>The service of type <typeparamref name="T"/>, made and registered on first use.</summary>
    /// <remarks>Pass a static lambda: it is cached, so asking every frame allocates nothing.</remarks>
    public T GetOrAdd<T>(Func<T> make) where T : class => GetOrAdd(make, static m => m());

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/>, with the maker's state passed in instead of captured.</summary>
    public T GetOrAdd<TState, T>(TState state, Func<TState, T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? s))
        {
            return (T)s;
        }

        T made = make(state);
        _services[typeof(T)] = made;
        return made;
    }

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
