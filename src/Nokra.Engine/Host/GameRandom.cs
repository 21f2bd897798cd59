namespace Nokra.Engine.Host;

/// <summary>The one shared random source of the game. Seedable; integers are drawn from [a, b).</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int? seed = null) { random = seed is int s ? new Random(s) : new Random(); }

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>An integer drawn uniformly from [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max)
    {
        if (TryScripted(min, max, out var v)) return v;
        return max <= min ? min : random.Next(min, max);
    }

    /// <summary>A float drawn uniformly from [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>Lets a test decide the next draws: each call to <see cref="Range(int,int)"/> takes the
    /// next scripted value (clamped into the range) until the script is used up.</summary>
    public void Script(params int[] draws) { scripted = new Queue<int>(draws); }
    private Queue<int>? scripted;
    internal bool TryScripted(int min, int max, out int v)
    {
        v = 0;
        if (scripted == null || scripted.Count == 0) return false;
        v = Math.Clamp(scripted.Dequeue(), min, Math.Max(min, max - 1));
        return true;
    }

    /// <summary>The host's random source (a fresh unseeded one outside a host).</summary>
    public static GameRandom Shared => Host.GameHost.Current?.Random ?? fallback;
    private static readonly GameRandom fallback = new();
}
