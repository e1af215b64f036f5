namespace CarpetRails.Engine;

/// <summary>A seedable uniform generator: float ranges include both ends, integer ranges exclude the upper end.</summary>
public sealed class EngineRandom
{
    private System.Random _rng;

    public EngineRandom(int? seed) => _rng = seed is { } s ? new System.Random(s) : new System.Random();

    public void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>Uniform in [0, 1], both ends reachable.</summary>
    public float Value => _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    public float Range(float min, float max) => min + (max - min) * Value;

    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>The random generator of the running world.</summary>
public static class Random
{
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float value => World.Current.Random.Value;
    public static void InitState(int seed) => World.Current.Random.InitState(seed);
    public static System.Numerics.Vector3 insideUnitSphere => World.Current.Random.InsideUnitSphere();
}
