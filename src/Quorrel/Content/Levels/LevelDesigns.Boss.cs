using System.Numerics;
using Quorrel.Content.Boss;
using Quorrel.Engine.Core;
using Quorrel.Track;

namespace Quorrel.Content.Levels;

public static partial class LevelDesigns
{
    /// <summary>A boss level: an endless road, so only the mage's defeat ends it, with a coin row to warm
    /// up on and the mage hovering <see cref="BossContent.Lead"/> ahead of the start, facing the runner.</summary>
    /// <remarks>The mage grows one level every five levels but starts a step behind the level's
    /// difficulty, so the first fight (level 10) is against a level-1 mage, level 15 meets a level-2 one
    /// and the chapter's finale at level 20 a level-3 one; the fireballs still hurt by the level's
    /// difficulty.</remarks>
    public static LevelDesign BossLevel(int number) =>
        Level(number).Endless(look: Grass).Trees(Meadow)
            .CoinRow(x: 0f, z: 4f, length: 8f)
            .Add<BossMage, BossMage.Data>("BossMage",
                new Vector3(0f, BossContent.HoverHeight, BossContent.Lead),
                new BossMage.Data { level = MageLevel(number) },
                rotation: MathX.Euler(0f, 180f, 0f));

    static int MageLevel(int number) => Math.Max(1, EnemyLevel(number) - 1);
}
