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
    public T? Load<T>(string key) where T : class
    {
        lock (_gate)
        {
            if (_cache.TryGetValue((key, typeof(T)), out var cached)) return (T)cached;
            object? made = null;
            try
            {
                // One raw object per key, so a sprite and a texture of the same key share their pixels.
                if (!_raw.TryGetValue(key, out var raw))
                {
                    if (_loaders.TryGetValue(key, out var loader)) raw = loader();
                    if (raw is null)
                        foreach (var fallback in _fallbacks)
                            if ((raw = fallback(key, typeof(T))) is not null) break;
                    if (raw is not null) _raw[key] = raw;
                }
                made = Convert<T>(raw);
            }
            catch (Exception e)
            {
                _log.Error($"resource '{key}' failed to load: {e.Message}");
                return null;
            }
            if (made is not T result)
            {
                _log.Warning($"resource '{key}' not found as {typeof(T).Name}");
                return null;
            }
            _cache[(key, typeof(T))] = result;
            return result;
        }
    }

    private static object? Convert<T>(object? made) => made switch
    {
        T => made,
        Texture2D tex when typeof(T) == typeof(Sprite) => Sprite.Create(tex),
        Sprite sprite when typeof(T) == typeof(Texture2D) => sprite.Texture,
        _ => null,
    };
}
