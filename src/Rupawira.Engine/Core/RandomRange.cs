namespace Rupawira.Engine;

/// A source of integers in [min, max): the engine's random range.
public interface IRandomSource
{
    int Range(int min, int maxExclusive);
}

/// The engine's random range: a seedable pseudo-random generator with an exclusive upper bound.
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;
    private readonly object _gate = new();

    public SeededRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        lock (_gate) return _random.Next(min, maxExclusive);
    }
}

/// A random source that plays back a script of values (clamped into range), for tests that must reach every row.
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _values;
    private readonly IRandomSource _fallback;

    public ScriptedRandom(IEnumerable<int> values, IRandomSource? fallback = null)
    {
        _values = new Queue<int>(values);
        _fallback = fallback ?? new SeededRandom(1);
    }

    public void Enqueue(params int[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
    }

    public int Range(int min, int maxExclusive)
    {
        if (_values.Count == 0) return _fallback.Range(min, maxExclusive);
        var v = _values.Dequeue();
        return Math.Clamp(v, min, Math.Max(min, maxExclusive - 1));
    }
}

/// The engine's random range as the app calls it; the source can be swapped (seeded or scripted).
public sealed class RandomRange
{
    public IRandomSource Source { get; set; }

    public RandomRange(IRandomSource source) => Source = source;

    /// An int from min to maxExclusive - 1.
    public int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);
}
