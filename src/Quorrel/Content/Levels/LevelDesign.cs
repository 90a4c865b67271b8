using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Level;
using GroundItem = Quorrel.Track.Ground;
using MetadataItem = Quorrel.Level.Metadata;

namespace Quorrel.Content.Levels;

/// <summary>A level written as code: the items its stage holds, in the order the stage file lists
/// them. Baking spawns them into a bare stage and writes it with the stage's own writer.</summary>
/// <remarks>The fluent helpers cover the track; <see cref="Add(string, Vector3, Quaternion?, Vector3?, string)"/>
/// and <see cref="Add{TComponent, TData}"/> place any other item (enemies, pickups, obstacles, a boss)
/// by template name, with a typed payload for the data-carrying ones.</remarks>
public sealed class LevelDesign
{
    readonly List<LevelItem> items = new();

    public LevelDesign(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        Number = number;
    }

    /// <summary>The level number, which names the file ("level_" + number + ".txt").</summary>
    public int Number { get; }

    /// <summary>The items, in file order.</summary>
    public IReadOnlyList<LevelItem> Items => items;

    /// <summary>Places an item without stored data.</summary>
    public LevelDesign Add(string template, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, string id = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(template);
        items.Add(new LevelItem(template, id ?? "", position, rotation ?? Quaternion.Identity, scale ?? Vector3.One, []));
        return this;
    }

    /// <summary>Places an item whose <typeparamref name="TComponent"/> carries <paramref name="data"/>.</summary>
    public LevelDesign Add<TComponent, TData>(string template, Vector3 position, TData data,
        Quaternion? rotation = null, Vector3? scale = null, string id = "")
        where TComponent : Component, ISerializableItem
        where TData : notnull
    {
        ArgumentException.ThrowIfNullOrEmpty(template);
        var payload = new KeyValuePair<string, string>(ItemRegistry.GetTypeName(typeof(TComponent)), JsonRecord.Write(data));
        items.Add(new LevelItem(template, id ?? "", position, rotation ?? Quaternion.Identity, scale ?? Vector3.One, [payload]));
        return this;
    }

    /// <summary>A fixed track of <paramref name="length"/> segments ending in the finish line.</summary>
    /// <param name="length">Segments of <see cref="GroundItem.SegmentSize"/>.z; the finish stands on the last.</param>
    /// <param name="look">Ground template: "Ground", "GroundDesert" or "GroundSnow".</param>
    /// <param name="width">Width factor of the finish line.</param>
    public LevelDesign Ground(int length, string look = "Ground", float width = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        return Add<GroundItem, GroundItem.Data>(look, Vector3.Zero, new GroundItem.Data { width = width, length = length });
    }

    /// <summary>An endless track that travels with the player: no finish line, no van.</summary>
    public LevelDesign Endless(string look = "Ground") =>
        Add<GroundItem, GroundItem.Data>(look, Vector3.Zero, new GroundItem.Data { width = 1f, length = 0, isEndless = true });

    /// <summary>The two rows of scenery trees, from the tree set <paramref name="set"/>.</summary>
    public LevelDesign Trees(string set) => Add(set, Vector3.Zero);

    /// <summary>The level's metadata record.</summary>
    public LevelDesign Metadata(int enemyLevel) =>
        Add<MetadataItem, MetadataItem.Data>("Metadata", Vector3.Zero, new MetadataItem.Data { enemyLevel = enemyLevel });

    /// <summary>A decoration standing on the floor at (<paramref name="x"/>, 0, <paramref name="z"/>),
    /// turned by <paramref name="yaw"/> degrees.</summary>
    public LevelDesign Decoration(string template, float x, float z, float yaw = 0f) =>
        Add(template, new Vector3(x, 0f, z), MathX.Euler(0f, yaw, 0f));

    // Stage-item templates of the things on the track.
    const string EnemyTemplate = "Enemy", BigEnemyTemplate = "BigEnemy", HostageTemplate = "Hostage",
        CoinTemplate = "Coin", CoinsTemplate = "Coins", HammerTemplate = "Hammer", BarrelTemplate = "Barrel",
        SlidingWallTemplate = "SlidingWall", SpikeWallTemplate = "SpikeWall", CratesTemplate = "Obstacle";

    /// <summary>Lateral place of a spike fence's centre line, just inside the side wall.</summary>
    public const float SpikeWallX = 2.15f;

    /// <summary>Height of a hammer's origin: it hangs in the air at the runner's chest.</summary>
    public const float HammerHeight = 0.9f;

    // Characters wait facing the runner, who comes up the track along +z.
    static readonly Quaternion facingRunner = MathX.Euler(0f, 180f, 0f);

    /// <summary>An enemy standing at (<paramref name="x"/>, 0, <paramref name="z"/>), facing the runner.</summary>
    public LevelDesign Enemy(float x, float z) => Add(EnemyTemplate, new Vector3(x, 0f, z), facingRunner);

    /// <summary>A group of enemies around (<paramref name="x"/>, <paramref name="z"/>): one at each offset
    /// (x, z) of <paramref name="offsets"/>, to be swept in one hold of the leash.</summary>
    public LevelDesign Enemies(float x, float z, params Vector2[] offsets)
    {
        for (int i = 0; i < offsets.Length; i++) Enemy(x + offsets[i].X, z + offsets[i].Y);
        return this;
    }

    /// <summary>A big enemy at (<paramref name="x"/>, 0, <paramref name="z"/>), facing the runner.</summary>
    public LevelDesign BigEnemy(float x, float z) => Add(BigEnemyTemplate, new Vector3(x, 0f, z), facingRunner);

    /// <summary>A hostage waiting at (<paramref name="x"/>, 0, <paramref name="z"/>), facing the runner.</summary>
    public LevelDesign Hostage(float x, float z) => Add(HostageTemplate, new Vector3(x, 0f, z), facingRunner);

    /// <summary>A single coin over (<paramref name="x"/>, 0, <paramref name="z"/>).</summary>
    public LevelDesign Coin(float x, float z) => Add(CoinTemplate, new Vector3(x, 0f, z));

    /// <summary>A straight row of coins from (<paramref name="x"/>, <paramref name="z"/>), <paramref name="length"/>
    /// metres up the track.</summary>
    public LevelDesign CoinRow(float x, float z, float length, float spacing = 1.5f) =>
        Add<Coins, Coins.Data>(CoinsTemplate, new Vector3(x, 0f, z), Coins.Data.Straight(length, spacing));

    /// <summary>A row of coins along a smooth curve through <paramref name="points"/> (x, z on the track).</summary>
    public LevelDesign CoinCurve(float spacing, params Vector2[] points)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points.Length, 2);
        var origin = new Vector3(points[0].X, 0f, points[0].Y);
        var local = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) local[i] = new Vector3(points[i].X, 0f, points[i].Y) - origin;
        return Add<Coins, Coins.Data>(CoinsTemplate, origin, Coins.Data.Through(spacing, local));
    }

    /// <summary>A hammer hanging at <see cref="HammerHeight"/> over (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public LevelDesign Hammer(float x, float z) => Add(HammerTemplate, new Vector3(x, HammerHeight, z));

    /// <summary>An explosive barrel standing at (<paramref name="x"/>, 0, <paramref name="z"/>).</summary>
    public LevelDesign Barrel(float x, float z) => Add(BarrelTemplate, new Vector3(x, 0f, z));

    /// <summary>A gate across the track at <paramref name="z"/> whose spiked door starts at
    /// <paramref name="offset"/> (1: the left end, 0: the middle, −1: the right end) and is
    /// <paramref name="size"/> times the template's width.</summary>
    public LevelDesign SlidingWall(float z, float offset = 0f, float size = 1f) =>
        Add<Quorrel.Track.SlidingWall, Quorrel.Track.SlidingWall.Data>(SlidingWallTemplate, new Vector3(0f, 0f, z),
            new Quorrel.Track.SlidingWall.Data { size = size, offset = offset });

    /// <summary>A spike fence along the road's edge (<paramref name="side"/> −1 left, 1 right) from
    /// <paramref name="z"/> forwards: enemies thrown into it are pinned there.</summary>
    public LevelDesign SpikeWall(int side, float z) => Add(SpikeWallTemplate, new Vector3(MathF.Sign(side) * SpikeWallX, 0f, z));

    /// <summary>A breakable stack of crates standing at (<paramref name="x"/>, 0, <paramref name="z"/>).</summary>
    public LevelDesign Crates(float x, float z) => Add(CratesTemplate, new Vector3(x, 0f, z));

    /// <summary>Spawns every item into <paramref name="stage"/> through <paramref name="instantiateFunc"/>
    /// (the game's template loader when omitted).</summary>
    public void SpawnInto(Stage stage, Func<string, Transform, Item>? instantiateFunc = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        instantiateFunc ??= Stage.InstantiateItemTemplate;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            stage.SpawnItem(item.Template, item.Id, item.Position, item.Rotation, item.Scale, item.Payloads, instantiateFunc);
        }
    }

    /// <summary>The stage file of this design: its items spawned into a bare stage (so the file holds
    /// the level's content only) and written by <see cref="Stage.Serialize"/>.</summary>
    /// <remarks>Needs the templates of every item registered. The temporary stage is destroyed at once.</remarks>
    public byte[] Bake()
    {
        var root = new SceneObject("Stage");
        try
        {
            var stage = root.AddComponent<Stage>();
            SpawnInto(stage);
            return stage.Serialize();
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }
}
