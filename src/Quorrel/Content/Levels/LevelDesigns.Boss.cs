using System.Numerics;
using Quorrel.Content.Boss;
using Quorrel.Engine.Core;
using Quorrel.Track;

namespace Quorrel.Content.Levels;

public static partial class LevelDesigns
{
    /// <summary>A boss level: an endless road, so only the mage's defeat ends it, with a coin row to warm
    /// up on and the mage hovering <see cref="BossContent.Lead"/> ahead of the start, facing the runner.</summary>
    /// <remarks>The mage's level grows every five levels, like the level's difficulty: levels 1–5 meet
    /// a level-1 mage, 6–10 a level-2 one, and so on.</remarks>
    public static LevelDesign BossLevel(int number) =>
        Level(number).Endless(look: Grass).Trees(Meadow)
            .CoinRow(x: 0f, z: 4f, length: 8f)
            .Add<BossMage, BossMage.Data>("BossMage",
                new Vector3(0f, BossContent.HoverHeight, BossContent.Lead),
                new BossMage.Data { level = EnemyLevel(number) },
                rotation: MathX.Euler(0f, 180f, 0f));
}
