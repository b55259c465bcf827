/*
 * Turns string keys into loaded objects and reports each outcome through a request object.
 * LoadAsync picks a provider, runs it inline or on a worker, and queues the outcome; Pump or the
 * world's dispatcher later runs Finish, which counts a reference and completes the request. A
 * worker only runs the provider, while counts and request state change when the queued action
 * runs. Resources and templates are plain lookups that answer at once.
 */
namespace Stonewalk.Engine;

/// <summary>An asset load in flight. Completion is always delivered on the main thread, in a later frame.</summary>
public sealed class AssetRequest<T> : IAsyncOperation
    where T : class
{
    private Action<AssetRequest<T>>? _completed;

    internal AssetRequest(string key)
    {
        Key = key;
    }

    public string Key { get; }
    public bool IsDone { get; private set; }
    public T? Result { get; private set; }
    public Exception? Error { get; private set; }
    public bool Succeeded => IsDone && Result is not null;

    /// <summary>Called once when the load finishes (at once when it already has).</summary>
    public void OnCompleted(Action<AssetRequest<T>> callback)
    {
        if (IsDone)
        {
            callback(this);
        }
        else
        {
            _completed += callback;
        }
    }

    internal void Complete(T? result, Exception? error)
    {
        Result = result;
        // A null result with no error becomes a KeyNotFoundException, so a finished request has a
        // result or an error to show.
        Error = error ?? (result is null ? new KeyNotFoundException($"Asset not found: {Key}") : null);
        // Set before the callbacks run, so a callback that calls OnCompleted again is answered at
        // once instead of joining a list that is not invoked again.
        IsDone = true;
        Action<AssetRequest<T>>? cb = _completed;
        _completed = null;
        try
        {
            cb?.Invoke(this);
        }
        catch (Exception e)
        {
            // Caught here so that a throwing callback cannot keep Pump from running the actions
            // queued behind it.
            Log.Error($"Completion of asset '{Key}' failed: {e}");
        }
    }
}

/// <summary>
/// Loads assets by string key through registered providers. Headless hosts run providers inline and
/// deliver the result at the start of the next frame (deterministic); the window host can run them on
/// worker threads, and the result still reaches game code through the dispatcher.
/// </summary>
public sealed class AssetLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Func<string, object?>> _exact = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<string, object?> Load)> _prefixes = new();
    private readonly Dictionary<string, object> _resources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _refCounts = new(StringComparer.Ordinal);
    private List<Action> _deferred = new();

    internal AssetLoader(World world)
    {
        _world = world;
    }

    /// <summary>Run providers on worker threads instead of inline.</summary>
    public bool UseBackgroundThreads { get; set; }

    public int LoadCount { get; private set; }

    public void Register(string key, Func<string, object?> provider) => _exact[key] = provider;

    /// <summary>Serves every key that starts with the prefix (longest prefix wins).</summary>
    public void RegisterPrefix(string prefix, Func<string, object?> provider)
    {
        _prefixes.Add((prefix, provider));
        // Descending length lets FindProvider stop at its first match: with "ui/" and "ui/icons/"
        // registered, "ui/icons/sword" reaches the second.
        _prefixes.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
    }

    public bool HasProvider(string key) => FindProvider(key) is not null;

    private Func<string, object?>? FindProvider(string key)
    {
        if (_exact.TryGetValue(key, out Func<string, object?>? p))
        {
            return p;
        }

        foreach ((string prefix, Func<string, object?> load) in _prefixes)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return load;
            }
        }

        return null;
    }

    public AssetRequest<T> LoadAsync<T>(string key)
        where T : class
    {
        var req = new AssetRequest<T>(key);
        Func<string, object?>? provider = FindProvider(key);
        LoadCount++;
        if (provider is null)
        {
            // Even a certain failure waits for Pump, so the caller can attach OnCompleted first,
            // as with a load that ran.
            _deferred.Add(() => req.Complete(null, new KeyNotFoundException($"No asset registered for key '{key}'")));
            return req;
        }

        if (UseBackgroundThreads)
        {
            // The provider runs off the main thread here, so it must not touch state the game
            // changes meanwhile.
            Task.Run(() =>
            {
                (T? value, Exception? error) = Run<T>(provider, key);
                _world.Dispatcher.Post(() => Finish(req, value, error));
            });
        }
        else
        {
            (T? value, Exception? error) = Run<T>(provider, key);
            _deferred.Add(() => Finish(req, value, error));
        }

        return req;
    }

    private void Finish<T>(AssetRequest<T> req, T? value, Exception? error)
        where T : class
    {
        if (value is not null)
        {
            // Counted before Complete so that a callback may call Release at once. Two successful
            // loads of one key count 2; failed loads add nothing.
            _refCounts[req.Key] = _refCounts.GetValueOrDefault(req.Key) + 1;
        }

        req.Complete(value, error);
    }

    /// <summary>
    /// Returns failures as values, so a request still completes when its provider throws. If a
    /// provider returns a string where AudioClip was requested, the value is null and the error an
    /// InvalidCastException.
    /// </summary>
    private static (T? Value, Exception? Error) Run<T>(Func<string, object?> provider, string key)
        where T : class
    {
        try
        {
            object? o = provider(key);
            return o switch
            {
                null => (null, new KeyNotFoundException($"Asset '{key}' is missing")),
                T t => (t, null),
                _ => (null, new InvalidCastException($"Asset '{key}' is a {o.GetType().Name}, not a {typeof(T).Name}")),
            };
        }
        catch (Exception e)
        {
            return (null, e);
        }
    }

    /// <summary>Drops one reference to a loaded asset.</summary>
    public void Release(string key)
    {
        // Only the count changes; no asset is freed here. From 2 it drops to 1, from 1 the entry
        // goes, and unknown keys are ignored.
        if (_refCounts.TryGetValue(key, out int n))
        {
            if (n <= 1)
            {
                _refCounts.Remove(key);
            }
            else
            {
                _refCounts[key] = n - 1;
            }
        }
    }

    public int ReferenceCount(string key) => _refCounts.GetValueOrDefault(key);

    /// <summary>Synchronous resources by path (materials and the like).</summary>
    public void RegisterResource(string path, object resource) => _resources[path] = resource;

    public T? LoadResource<T>(string path)
        where T : class => _resources.TryGetValue(path, out object? o) ? o as T : null;

    internal void Pump()
    {
        if (_deferred.Count == 0)
        {
            return;
        }

        // Swapped out first because callbacks may call LoadAsync, which adds to _deferred; those
        // additions wait for the next Pump instead of breaking this loop.
        List<Action> run = _deferred;
        _deferred = new List<Action>();
        foreach (Action a in run)
        {
            a();
        }
    }
}

/// <summary>Scene templates (prefabs) by key.</summary>
public sealed class TemplateRegistry
{
    /// <summary>
    /// Registering a key again replaces its template; Get returns the stored object itself.
    /// </summary>
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

    public void Register(string key, GameObject template) => _templates[key] = template;

    public GameObject? Get(string key) => _templates.TryGetValue(key, out GameObject? t) ? t : null;

    public IEnumerable<string> Keys => _templates.Keys;
}
