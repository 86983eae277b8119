namespace Rupawira.Engine;

/// Resources by key: pictures, textures and sounds, made on first use by the loader registered for the key
/// (or by a fallback loader that knows a family of keys) and kept.
public sealed class ResourceStore
{
    private readonly EngineLog _log;
    private readonly Dictionary<string, Func<object?>> _loaders = new();
    private readonly List<Func<string, Type, object?>> _fallbacks = new();
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly Dictionary<string, object> _raw = new();
    private readonly object _gate = new();

    internal ResourceStore(EngineLog log) => _log = log;

    public void Register(string key, Func<object?> loader)
    {
        lock (_gate) _loaders[key] = loader;
    }

    /// A loader for keys that have no loader of their own; returns null when it does not know the key.
    public void RegisterFallback(Func<string, Type, object?> loader)
    {
        lock (_gate) _fallbacks.Add(loader);
    }

    /// The resource of the key as T if it has been loaded already (nothing is made).
    public bool TryGetLoaded<T>(string key, out T? resource) where T : class
    {
        lock (_gate)
        {
            resource = _cache.TryGetValue((key, typeof(T)), out var cached) ? (T)cached : null;
            return resource is not null;
        }
    }

    /// The resource of the key as T, or null (with a log line) when there is none of that kind.
    /// Making a resource runs outside the store's lock, so a slow one made on a worker never holds up the frame
    /// thread's loads of others; when two threads make the same key at once, the first one kept wins.
    public T? Load<T>(string key) where T : class
    {
        lock (_gate)
        {
            if (_cache.TryGetValue((key, typeof(T)), out var cached)) return (T)cached;
            // One raw object per key, so a sprite and a texture of the same key share their pixels.
            if (_raw.TryGetValue(key, out var known)) return Keep<T>(key, known);
        }
        object? raw;
        try
        {
            raw = Make(key, typeof(T));
        }
        catch (Exception e)
        {
            _log.Error($"resource '{key}' failed to load: {e.Message}");
            return null;
        }
        lock (_gate)
        {
            if (raw is not null && !_raw.TryAdd(key, raw)) raw = _raw[key];
            return Keep<T>(key, raw);
        }
    }

    /// The resource of the key as T, made anew and not kept unless it is kept already: for pictures that one
    /// quiz shows and the next replaces, which would otherwise stay in memory for the rest of the session.
    public T? LoadUnkept<T>(string key) where T : class
    {
        object? raw;
        lock (_gate)
        {
            if (_cache.TryGetValue((key, typeof(T)), out var cached)) return (T)cached;
            _raw.TryGetValue(key, out raw);
        }
        try
        {
            if ((raw ?? Make(key, typeof(T))) is { } made && Convert<T>(made) is T result) return result;
        }
        catch (Exception e)
        {
            _log.Error($"resource '{key}' failed to load: {e.Message}");
            return null;
        }
        _log.Warning($"resource '{key}' not found as {typeof(T).Name}");
        return null;
    }

    /// How many resources are kept, of any kind.
    public int KeptCount
    {
        get { lock (_gate) return _cache.Count; }
    }

    // Outside the lock: the key's own loader, else the first fallback that knows it.
    private object? Make(string key, Type type)
    {
        Func<object?>? loader;
        Func<string, Type, object?>[] fallbacks;
        lock (_gate)
        {
            _loaders.TryGetValue(key, out loader);
            fallbacks = _fallbacks.ToArray();
        }
        var raw = loader?.Invoke();
        if (raw is null)
            foreach (var fallback in fallbacks)
                if ((raw = fallback(key, type)) is not null) break;
        return raw;
    }

    // Under the lock: the raw object as T, cached; null with a log line when it is not of that kind.
    private T? Keep<T>(string key, object? raw) where T : class
    {
        if (_cache.TryGetValue((key, typeof(T)), out var cached)) return (T)cached;
        if (Convert<T>(raw) is not T result)
        {
            _log.Warning($"resource '{key}' not found as {typeof(T).Name}");
            return null;
        }
        _cache[(key, typeof(T))] = result;
        return result;
    }

    private static object? Convert<T>(object? made) => made switch
    {
        T => made,
        Texture2D tex when typeof(T) == typeof(Sprite) => Sprite.Create(tex),
        Sprite sprite when typeof(T) == typeof(Texture2D) => sprite.Texture,
        _ => null,
    };
}
