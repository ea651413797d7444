namespace Palmstrike.Platform.Loop;

/// <summary>
/// A small seeded generator (xorshift64*) for the studio's helpers: uniform values in [0, 1], floats
/// in a closed range and integers in a half-open range. The same seed gives the same sequence on
/// every machine. <see cref="Shared"/> is the one the helpers use when given none; each thread has
/// its own, so tests running side by side do not draw from each other's sequence.
/// </summary>
public sealed class GameRandom
{
    [ThreadStatic]
    private static GameRandom? shared;

    private ulong state;

    public GameRandom(int seed)
    {
        SetSeed(seed);
    }

    /// <summary>This thread's shared generator (seeded with 0 until someone seeds it).</summary>
    public static GameRandom Shared => shared ??= new GameRandom(0);

    /// <summary>A uniform value in [0, 1], both ends included.</summary>
    public float Value => NextBits(24) / 16777215f;

    /// <summary>Restarts the sequence.</summary>
    public void SetSeed(int seed)
    {
        // Spread the seed's bits over the whole state (splitmix64), so nearby seeds give unrelated sequences.
        var z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A uniform integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    private ulong NextBits(int bits) => Next() >> (64 - bits);

    private ulong Next()
    {
        var x = state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        state = x;
        return unchecked(x * 0x2545F4914F6CDD1DUL);
    }
}
