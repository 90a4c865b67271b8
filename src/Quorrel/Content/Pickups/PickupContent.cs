using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Track;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Level;

namespace Quorrel.Content.Pickups;

/// <summary>The pickup and barrel templates, built from primitives with flat colours, and their effects.</summary>
/// <remarks>
/// Stage items: "Items/Coin" (a single coin), "Items/Coins" (a coin row along a path; its payload is
/// stored under "Quorrel.Items.Coins"), "Items/Hammer" and "Items/Barrel". "Pickups/Coin" is the coin a
/// row lays (no stage item). Pooled effects: "Effects/CoinBurst", "Effects/HammerBurst",
/// "Effects/BarrelExplosion". Coins and rows stand on their origin (the coin floats
/// <see cref="CoinHeight"/> above it); a hammer is centred on its origin, so place it about
/// <see cref="HammerHeight"/> up; a barrel stands on its origin.
/// </remarks>
public static partial class PickupContent
{
    public const string CoinPath = "Items/Coin";
    public const string CoinsPath = "Items/Coins";
    public const string HammerPath = "Items/Hammer";
    public const string BarrelPath = "Items/Barrel";
    public const string RowCoinPath = "Pickups/Coin";

    /// <summary>Height of a coin's centre above its origin.</summary>
    public const float CoinHeight = 0.7f;

    /// <summary>Suggested height of a hammer's origin above the ground.</summary>
    public const float HammerHeight = 0.9f;

    public const float CoinRadius = 0.35f;
    public const float CoinTriggerRadius = 0.6f;
    public const float HammerTriggerRadius = 0.7f;
    public const float CoinSpinSpeed = 180f;

    /// <summary>The barrel's footprint and height.</summary>
    public static readonly Vector3 BarrelSize = new(0.8f, 1.1f, 0.8f);

    public const float BarrelMass = 15f;
    public const float BarrelForce = 3000f;
    public const float BarrelRadius = 4f;
    public const float BarrelDamage = 80f;

    /// <summary>Share of the leash's release push a barrel gets: about 12 m/s forward and 6 m/s up.</summary>
    public const float BarrelExplosionScale = 0.06f;

    static Material? material;
    static Mesh? coinMesh, hammerMesh, barrelMesh;
    static AudioClip? hammerSfx;

    /// <summary>The white material of every vertex-coloured pickup.</summary>
    public static Material Material => material ??= new Material("Pickups", Color.White);

    /// <summary>The sound of a hammer pickup: a bright metallic ping.</summary>
    public static AudioClip HammerSfx => hammerSfx ??= Synth.Tone("hammer_pickup", 880f, 1320f, 0.18f, Waveform.Triangle, 0.55f);

    /// <summary>Registers every pickup, barrel and effect template (idempotent).</summary>
    public static void Register()
    {
        var coinBurst = Templates.Register(CoinBurstPath, BuildCoinBurst);
        var hammerBurst = Templates.Register(HammerBurstPath, BuildHammerBurst);
        var barrelExplosion = Templates.Register(BarrelExplosionPath, BuildBarrelExplosion);

        var rowCoin = Templates.Register(RowCoinPath, o => BuildCoin(o, coinBurst));
        Templates.Register(CoinPath, o =>
        {
            BuildCoin(o, coinBurst);
            o.AddComponent<Item>();
        });
        Templates.Register(CoinsPath, o => BuildCoins(o, rowCoin));
        Templates.Register(HammerPath, o => BuildHammer(o, hammerBurst));
        Templates.Register(BarrelPath, o => BuildBarrel(o, barrelExplosion));
    }

    static int Layer(string name) => Math.Max(0, Layers.NameToLayer(name));

    static MeshRenderer AddRenderer(SceneObject o, Mesh mesh)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Material;
        return r;
    }

    static void BuildCoin(SceneObject root, Template effect)
    {
        root.Layer = Layer("Coin");
        var coin = root.AddComponent<Coin>();
        coin.spinningSpeed = CoinSpinSpeed;
        coin.coinEffect = effect;
        coin.sfx = Synth.Coin();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Center = new Vector3(0f, CoinHeight, 0f);
        trigger.Radius = CoinTriggerRadius;
        trigger.IsTrigger = true;
        var model = new SceneObject("Model", root.Transform) { Layer = root.Layer };
        model.Transform.LocalPosition = new Vector3(0f, CoinHeight, 0f);
        AddRenderer(model, coinMesh ??= BuildCoinMesh());
    }

    static void BuildCoins(SceneObject root, Template coinTemplate)
    {
        root.AddComponent<Item>();
        var path = root.AddComponent<CoinsPath>();
        path.loop = false;
        path.samplesPerSegment = 32;
        var row = root.AddComponent<Coins>();
        row.coinTemplate = coinTemplate;
    }

    static void BuildHammer(SceneObject root, Template effect)
    {
        root.Layer = Layer("Hammer");
        root.AddComponent<Item>();
        var hammer = root.AddComponent<Hammer>();
        hammer.effect = effect;
        hammer.sfx = HammerSfx;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = HammerTriggerRadius;
        trigger.IsTrigger = true;
        AddRenderer(root, hammerMesh ??= BuildHammerMesh());
    }

    static void BuildBarrel(SceneObject root, Template effect)
    {
        // On the hotspot layer, so that the leash's sweep can catch it.
        root.Layer = Layer("Hotspot");
        root.AddComponent<Item>();
        var body = root.AddComponent<Rigidbody>();
        body.Mass = BarrelMass;
        // A thrown barrel is fast; it must hit what it flies into, not pass through it.
        body.ContinuousDetection = true;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, BarrelSize.Y * 0.5f, 0f);
        box.Size = BarrelSize;
        var barrel = root.AddComponent<Barrel>();
        barrel.explosion = effect;
        barrel.force = BarrelForce;
        barrel.radius = BarrelRadius;
        barrel.damage = BarrelDamage;
        barrel.sfx = Synth.Explosion();
        // The leash catches it and holds its body (the first one on the object). The release push is
        // sized for ragdoll limbs held by their joints; a loose barrel would leave the level at full strength.
        root.AddComponent<Grabbable>().explosionScale = BarrelExplosionScale;
        AddRenderer(root, barrelMesh ??= BuildBarrelMesh()).CastShadows = true;
    }

    static Mesh BuildCoinMesh()
    {
        var gold = new Color32(255, 200, 40);
        var light = new Color32(255, 232, 120);
        var edge = MathX.Euler(90f, 0f, 0f);
        return new PropMesh()
            .Post(new Vector3(0f, 0f, -0.05f), CoinRadius * 2f, 0.1f, gold, edge)
            .Post(new Vector3(0f, 0f, -0.06f), CoinRadius * 1.3f, 0.12f, light, edge)
            .ToMesh("Coin");
    }

    static Mesh BuildHammerMesh()
    {
        var wood = new Color32(150, 95, 50);
        var steel = new Color32(175, 180, 195);
        var dark = new Color32(95, 100, 115);
        return new PropMesh()
            .Box(new Vector3(0f, -0.12f, 0f), new Vector3(0.11f, 0.62f, 0.08f), wood)
            .Box(new Vector3(0f, 0.24f, 0f), new Vector3(0.5f, 0.22f, 0.2f), steel)
            .Box(new Vector3(-0.27f, 0.24f, 0f), new Vector3(0.06f, 0.26f, 0.22f), dark)
            .Box(new Vector3(0.27f, 0.24f, 0f), new Vector3(0.06f, 0.26f, 0.22f), dark)
            .ToMesh("Hammer");
    }

    static Mesh BuildBarrelMesh()
    {
        var red = new Color32(205, 45, 35);
        var band = new Color32(60, 55, 60);
        var hazard = new Color32(255, 205, 40);
        float d = BarrelSize.X, h = BarrelSize.Y;
        return new PropMesh()
            .Post(Vector3.Zero, d, h, red)
            .Post(new Vector3(0f, h * 0.12f, 0f), d * 1.04f, 0.07f, band)
            .Post(new Vector3(0f, h * 0.82f, 0f), d * 1.04f, 0.07f, band)
            .Post(new Vector3(0f, h * 0.44f, 0f), d * 1.02f, 0.16f, hazard)
            .Post(new Vector3(0f, h, 0f), d * 0.86f, 0.03f, band)
            .ToMesh("Barrel");
    }
}
