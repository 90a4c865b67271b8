using System.Globalization;
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;

namespace Quorrel.Level;

/// <summary>A fingerprint of where a run ended: the level and its outcome, the coins, the player's
/// life and the pose of every actor. Two runs that played the same way print the same digest.</summary>
public static class RunDigest
{
    /// <summary>One line for scripts, e.g. "Result: level 19 finished, won, coins 240 (+140), life 100, actors 31, digest 9F…".</summary>
    public static string Describe()
    {
        var gc = GameController.Instance;
        var actors = new List<Actor>();
        Scenes.FindObjectsOfType(actors);
        ulong hash = Fnv.Offset;
        long level = GameController.CurrentLevel;
        string state = gc == null ? "none" : gc.State.ToString().ToLowerInvariant();
        string outcome = gc == null ? "none" : gc.hasLost ? "lost" : gc.State == GameState.Finished ? "won" : "playing";
        long reward = gc?.coinReward ?? 0;
        float life = gc?.player?.Actor is { } pa ? pa.lifePoint : 0f;
        hash = Fnv.Add(hash, level);
        hash = Fnv.Add(hash, state.Length * 31 + outcome.Length);
        hash = Fnv.Add(hash, AppController.Coins);
        hash = Fnv.Add(hash, reward);
        hash = Fnv.Add(hash, BitConverter.SingleToInt32Bits(life));
        // Scene order is creation order, the same in every run of the same level.
        for (int i = 0; i < actors.Count; i++)
        {
            var a = actors[i];
            hash = Fnv.Add(hash, BitConverter.SingleToInt32Bits(a.lifePoint));
            hash = Add(hash, a.Transform.Position);
            if (a.controller.IsAlive()) hash = Add(hash, a.controller.Transform.Position);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"Result: level {level} {state}, {outcome}, coins {AppController.Coins} (+{reward}), life {life:0.#}, actors {actors.Count}, digest {hash:X16}");
    }

    static ulong Add(ulong hash, Vector3 v)
    {
        hash = Fnv.Add(hash, BitConverter.SingleToInt32Bits(v.X));
        hash = Fnv.Add(hash, BitConverter.SingleToInt32Bits(v.Y));
        return Fnv.Add(hash, BitConverter.SingleToInt32Bits(v.Z));
    }

    static class Fnv
    {
        public const ulong Offset = 14695981039346656037UL;
        const ulong Prime = 1099511628211UL;

        public static ulong Add(ulong hash, long value)
        {
            for (int i = 0; i < 8; i++)
            {
                hash = (hash ^ (byte)(value >> (i * 8))) * Prime;
            }
            return hash;
        }
    }
}
