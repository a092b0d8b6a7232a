namespace TinyDiner.Engine;

/// <summary>The one seeded random source of all game randomness.</summary>
public sealed class GameRandom
{
    private Random random;
    public int Seed { get; private set; }

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>Uniform integer in [min, max); answers min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value { get { float v = (float)random.NextDouble(); return v >= 1f ? 0.99999994f : v; } }
}
