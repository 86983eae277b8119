namespace Rupawira.TextFx;

/// The pseudo-random source a decoding-text class draws its scrambles from: one per class, shared by all
/// its instances, safe to use from any thread, seeded from the clock unless a test seeds it.
public sealed class ScrambleGenerator
{
    private readonly object _gate = new();
    private Random _random = new();

    /// Restarts the sequence from a fixed seed, so a test sees the same scrambles on every run.
    public void Reseed(int seed)
    {
        lock (_gate) _random = new Random(seed);
    }

    /// Fills the buffer with characters of the set, each drawn uniformly and independently
    /// (with spaces when the set is empty, which only an undefined character-set value gives).
    public void Fill(Span<char> buffer, string set)
    {
        if (set.Length == 0)
        {
            buffer.Fill(' ');
            return;
        }
        lock (_gate)
        {
            for (var i = 0; i < buffer.Length; i++) buffer[i] = set[_random.Next(set.Length)];
        }
    }
}
