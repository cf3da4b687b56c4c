namespace Kobble.Platform.Services;

/// <summary>The runtime's seeded random source.</summary>
public sealed class GameRandom
{
    Random _random;

    public GameRandom(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
    }

    /// <summary>The seed of the sequence in use, and how many numbers it has given: together, its state.</summary>
    public int Seed { get; private set; }
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
        Draws = 0;
    }

    /// <summary>A uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        Draws++;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>A uniform float in [min, max] (both included).</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        Draws++;
        return min + (float)(_random.NextDouble() * (max - min));
    }

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value
    {
        get
        {
            Draws++;
            return (float)_random.NextDouble();
        }
    }
}
