namespace Gorvale.Engine.Scenes;

/// <summary>The world's one source of randomness, seeded so a run can be repeated.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>Uniform in [min, max], both ends included (to float precision).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public float Value => (float)_random.NextDouble();

    public Random Source => _random;

    /// <summary>
    /// A stream of its own for one user (an object's path, a subsystem's name): the same for a seed
    /// whatever else draws numbers, so adding an effect never changes how a creature moves.
    /// </summary>
    public GameRandom Fork(string key) => new(Seed ^ StableHash(key));

    /// <summary>
    /// A stream that ignores the run's seed, for draws that can change how a level plays (where a
    /// creature goes, when a fly appears): a play then ends the same at every seed, and the seed
    /// changes only looks.
    /// </summary>
    public static GameRandom Fixed(string key) => new(StableHash(key));

    // string.GetHashCode changes from run to run; runs must repeat for a seed.
    public static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)h;
    }
}
