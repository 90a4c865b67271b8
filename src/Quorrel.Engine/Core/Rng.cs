using System.Numerics;

namespace Quorrel.Engine.Core;

/// <summary>The game's random numbers: integer ranges exclude the upper bound, float ranges include
/// both ends. Seedable so tests and seeded runs repeat: every random draw of the game comes from here.</summary>
public static class Rng
{
    static Random random = new();
    static uint streamSeed = 0x9E3779B9u;

    /// <summary>Restarts the draws and the effect seeds from <paramref name="seed"/>.</summary>
    public static void Seed(int seed)
    {
        random = new Random(seed);
        streamSeed = (uint)seed * 2654435761u + 0x9E3779B9u;
    }

    /// <summary>A seed for a component's own random stream (particle systems). Kept apart from
    /// <see cref="Range(int, int)"/> so that making an effect never shifts the game's draws.</summary>
    public static uint NextStreamSeed()
    {
        streamSeed = streamSeed * 1664525u + 1013904223u;
        return streamSeed;
    }

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble is [0,1); spreading over 2^24 + 1 steps makes 1 reachable.
        double t = random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-4f) return v / l;
        }
    }

    public static Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
