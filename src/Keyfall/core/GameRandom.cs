using Keyfall.Engine.Hosting;

namespace Keyfall.Core;

/// <summary>
/// The game's one random source. The game never seeds it; a test or tool may put a seeded
/// source in its place to make a run repeatable.
/// </summary>
public static class GameRandom
{
    private static Random s_source = new();

    static GameRandom()
    {
        ProcessReset.Register(typeof(GameRandom), () => s_source = new Random());
    }

    public static Random Source => s_source;

    /// <summary>Replaces the source (tests, benchmarks).</summary>
    public static void Use(Random source) => s_source = source;

    public static void Seed(int seed) => s_source = new Random(seed);

    /// <summary>A uniform integer a ≤ k &lt; b; Range(a, a) is a.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_source.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [0, 1].</summary>
    public static float Value01() => s_source.NextSingle();

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * s_source.NextSingle();
}
