/*
 * Produces repeatable random values by stepping a 64-bit state and scrambling it with Mix. For
 * derives the starting state from a seed, a stream name and an index. The other draws go through
 * NextULong, so changing the number or order of calls changes the later results of that instance.
 */
namespace Quiz.ContentGen;

/// <summary>Small seeded generator (SplitMix64); its output never depends on the runtime's Random.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>An independent stream for one item, so parallel work stays deterministic.</summary>
    public static Rng For(int seed, string stream, int index)
    {
        ulong h = 1469598103934665603UL;
        foreach (char ch in stream)
        {
            h = (h ^ ch) * 1099511628211UL;
        }
        // The uint casts stop a negative seed or index from sign-extending, and the shift puts
        // index in the upper 32 bits.
        return new Rng(Mix((ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ h ^ ((ulong)(uint)index << 32)));
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>Uniform in [0, max).</summary>
    public int Next(int max)
    {
        if (max <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(max));
        }
        return (int)(NextULong() % (ulong)max);
    }

    /// <summary>Uniform in [min, max] inclusive.</summary>
    public int Range(int min, int max) => min + Next(max - min + 1);

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, so the result stays below 1 and
    /// Chance(1) is true.
    /// </summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public bool Chance(float p) => NextFloat() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
