namespace Platform.Core;

/// <summary>
/// The game's random numbers. Every range says whether its upper end is inclusive or exclusive. One
/// instance per engine (<see cref="Engine.Random"/>, <see cref="Current"/>); seed it for repeatable runs.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    /// <summary>An unseeded source.</summary>
    public RandomSource()
    {
        _random = new Random();
    }

    /// <summary>A source that repeats the same sequence for the same seed.</summary>
    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed, or null for an unseeded source.</summary>
    public int? Seed { get; private set; }

    /// <summary>The current engine's source.</summary>
    public static RandomSource Current => Engine.RequireCurrent().Random;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int NextInt(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>].</summary>
    public int NextIntInclusive(int minInclusive, int maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        return (int)_random.NextInt64(minInclusive, (long)maxInclusive + 1);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => _random.NextSingle();

    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public float NextFloat(float minInclusive, float maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        float v = minInclusive + (float)_random.NextDouble() * (maxExclusive - minInclusive);
        // Rounding can land on the excluded end; step back below it.
        return v < maxExclusive ? v : MathF.BitDecrement(maxExclusive);
    }

    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>], both ends reachable.</summary>
    public float NextFloatInclusive(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // 2^24 + 1 evenly spaced steps make both ends possible.
        const int steps = 1 << 24;
        float t = _random.Next(steps + 1) / (float)steps;
        return System.Math.Clamp(minInclusive + t * (maxInclusive - minInclusive), minInclusive, maxInclusive);
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>True with probability <paramref name="probability"/> (0 never, 1 always).</summary>
    public bool Chance(float probability) => probability > 0f && (probability >= 1f || _random.NextDouble() < probability);
}
