using Keyfall.Engine.Hosting;

namespace Keyfall.Core;

/// <summary>
/// The game's one random source. The game seeds it afresh as each level begins (from a seed
/// drawn from it, or the one a replay gives), so a level's play can be replayed; a test or tool
/// may seed it or put a seeded source in its place to make a whole run repeatable.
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

    /// <summary>
    /// A seed for the next level, drawn from the source itself: a run seeded by a test or a tool
    /// stays repeatable level after level, and a player's run gets a fresh one each level.
    /// </summary>
    public static int NextSeed() => s_source.Next();

    /// <summary>A uniform integer a ≤ k &lt; b; Range(a, a) is a.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_source.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [0, 1].</summary>
    public static float Value01() => s_source.NextSingle();

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * s_source.NextSingle();
}
