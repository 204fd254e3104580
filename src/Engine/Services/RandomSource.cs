namespace Engine2D;

/// <summary>
/// The one seedable source of random numbers. The generator is xoshiro128** 1.0 (Blackman and
/// Vigna), its state filled from the seed by SplitMix64; both are fixed here, not taken from the
/// runtime, so a seed gives the same sequence on every .NET version and machine. Main thread only.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed)
    {
        ulong x = unchecked((ulong)(long)seed); // sign-extended, so -1 and uint.MaxValue differ
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        SetState((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
    }

    /// <summary>Starts from a raw generator state, as the reference code does (tests).</summary>
    internal RandomSource(uint s0, uint s1, uint s2, uint s3) => SetState(s0, s1, s2, s3);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including,
    /// <paramref name="maxExclusive"/>, without modulo bias; <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint range = (uint)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: the high half of a 64-bit product is uniform once the low half is past the threshold.
        ulong m = (ulong)NextUInt() * range;
        if ((uint)m < range)
        {
            uint threshold = (0u - range) % range;
            while ((uint)m < threshold) m = (ulong)NextUInt() * range;
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A float in [0, 1): 24 random bits, so every value is exact and 1 is never reached.</summary>
    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A float between the two bounds: <paramref name="min"/> + (<paramref name="max"/> − <paramref name="min"/>) × <see cref="Value"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>The next 32 raw bits of the generator.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private void SetState(uint s0, uint s1, uint s2, uint s3)
    {
        // The all-zero state would give zeros forever.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
