namespace Kobble.Platform.Services;

/// <summary>The runtime's seeded random source.</summary>
public sealed class GameRandom
{
    Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A uniform float in [min, max] (both included).</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        return min + (float)(_random.NextDouble() * (max - min));
    }

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
