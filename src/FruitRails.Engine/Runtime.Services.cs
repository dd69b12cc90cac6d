namespace FruitRails.Engine;

/// <summary>The runtime's services: one instance of each type per runtime.</summary>
public sealed partial class Runtime
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>Per-runtime singletons (the game's process-wide managers live here, so tests stay isolated).</summary>
    public T Service<T>(Func<T> create) where T : class
    {
        if (!_services.TryGetValue(typeof(T), out object? service))
        {
            service = create();
            _services[typeof(T)] = service;
        }
        return (T)service;
    }

    /// <summary>
    /// As <see cref="Service{T}(Func{T})"/>, with the runtime handed to the factory: a static lambda then captures
    /// nothing, so a lookup in a frame allocates nothing.
    /// </summary>
    public T Service<T>(Func<Runtime, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (!_services.TryGetValue(typeof(T), out object? service))
        {
            service = create(this);
            _services[typeof(T)] = service;
        }
        return (T)service;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
}
