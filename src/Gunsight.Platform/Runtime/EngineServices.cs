using System.Diagnostics.CodeAnalysis;

namespace Gunsight.Platform.Runtime;

/// <summary>
/// The services a game keeps per engine (its mission report, for one): at most one instance of
/// each type, made on first use and gone with the engine, so two engines never share one.
/// </summary>
public sealed class EngineServices
{
    private readonly Engine _engine;
    private readonly Dictionary<Type, object> _services = new();

    internal EngineServices(Engine engine) => _engine = engine;

    /// <summary>The engine's service of type <typeparamref name="T"/>, made with <paramref name="create"/> the first time.</summary>
    public T Get<T>(Func<Engine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var known)) return (T)known;
        var made = create(_engine) ?? throw new InvalidOperationException($"The factory of the {typeof(T).Name} service returned null; it must make an instance.");
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/> if one was made, without making it.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var known)) { service = (T)known; return true; }
        service = null;
        return false;
    }
}
