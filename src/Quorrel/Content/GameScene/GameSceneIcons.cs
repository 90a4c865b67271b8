using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Content.GameScene;

/// <summary>The game screen's icons, painted once per process from distance-field shapes with a dark
/// outline: coin, hammer, gift, town, hat, heart, bolt, star, hand, gear, retry arrow, a ring, an advert's play mark and a target.</summary>
/// <remarks>Shapes are described on a square from −1 to 1 (y up) and anti-aliased by pixel coverage.</remarks>
internal static class GameSceneIcons
{
    const int Size = 128;
    const float Outline = 0.09f;

    /// <summary>Side of the square tiles the painter settles at once where no edge crosses them.</summary>
    const int Tile = 8;

    static readonly Color32 OutlineColor = new(34, 30, 52, 255);
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    static Task<Dictionary<string, Color32[]>>? prepainted;

    public static Sprite Coin => Get("coin");

    static Painter PaintCoin() => new Painter()
        .Fill(p => Circle(p, 0.86f), new(214, 140, 20))
        .Fill(p => Circle(p, 0.66f), new(255, 204, 48))
        .Fill(p => Box(p - new Vector2(0f, 0f), new Vector2(0.13f, 0.4f), 0.06f), new(214, 140, 20))
        .Fill(p => Circle(p - new Vector2(-0.34f, 0.36f), 0.12f), new(255, 240, 170), outline: false);

    public static Sprite Hammer => Get("hammer");

    static Painter PaintHammer() => new Painter()
        .Fill(p => Box(Rotate(p - new Vector2(0.05f, -0.12f), 45f), new Vector2(0.14f, 0.72f), 0.08f), new(176, 110, 62))
        .Fill(p => Box(Rotate(p - new Vector2(-0.3f, 0.36f), 45f), new Vector2(0.5f, 0.24f), 0.08f), new(150, 160, 180))
        .Fill(p => Box(Rotate(p - new Vector2(-0.44f, 0.5f), 45f), new Vector2(0.22f, 0.2f), 0.05f), new(200, 208, 222), outline: false);

    public static Sprite Gift => Get("gift");

    static Painter PaintGift() => new Painter()
        .Fill(p => Circle(p - new Vector2(-0.25f, 0.62f), 0.24f), new(255, 210, 50))
        .Fill(p => Circle(p - new Vector2(0.25f, 0.62f), 0.24f), new(255, 210, 50))
        .Fill(p => Box(p - new Vector2(0f, -0.2f), new Vector2(0.72f, 0.62f), 0.1f), new(240, 70, 80))
        .Fill(p => Box(p - new Vector2(0f, 0.42f), new Vector2(0.82f, 0.2f), 0.08f), new(255, 96, 104))
        .Fill(p => Box(p - new Vector2(0f, -0.04f), new Vector2(0.15f, 0.8f), 0.02f), new(255, 210, 50), outline: false);

    public static Sprite Town => Get("town");

    static Painter PaintTown() => new Painter()
        .Fill(p => Polygon(p, TownRoof), new(232, 84, 70))
        .Fill(p => Box(p - new Vector2(0f, -0.36f), new Vector2(0.66f, 0.5f), 0.04f), new(250, 236, 210))
        .Fill(p => Box(p - new Vector2(0f, -0.5f), new Vector2(0.17f, 0.36f), 0.06f), new(150, 96, 60))
        .Fill(p => Box(p - new Vector2(-0.4f, -0.22f), new Vector2(0.13f, 0.13f), 0.03f), new(110, 190, 250))
        .Fill(p => Box(p - new Vector2(0.4f, -0.22f), new Vector2(0.13f, 0.13f), 0.03f), new(110, 190, 250));

    public static Sprite Hat => Get("hat");

    static Painter PaintHat() => new Painter()
        .Fill(p => Box(p - new Vector2(0f, -0.5f), new Vector2(0.88f, 0.13f), 0.1f), new(48, 52, 80))
        .Fill(p => Box(p - new Vector2(0f, 0.08f), new Vector2(0.52f, 0.55f), 0.1f), new(60, 66, 100))
        .Fill(p => Box(p - new Vector2(0f, -0.22f), new Vector2(0.53f, 0.12f), 0.02f), new(240, 70, 80), outline: false);

    public static Sprite Heart => Get("heart");

    static Painter PaintHeart() => new Painter()
        .Fill(p => HeartShape(p), new(240, 64, 84))
        .Fill(p => Circle(p - new Vector2(-0.38f, 0.38f), 0.13f), new(255, 170, 180), outline: false);

    public static Sprite Bolt => Get("bolt");

    static Painter PaintBolt() => new Painter()
        .Fill(p => Polygon(p, BoltOutline), new(255, 200, 40));

    public static Sprite Star => Get("star");

    static Painter PaintStar() => new Painter()
        .Fill(p => Polygon(p, StarOutline), new(255, 200, 40));

    public static Sprite Hand => Get("hand");

    static Painter PaintHand() => new Painter()
        .Fill(p => Box(p - new Vector2(-0.08f, 0.38f), new Vector2(0.17f, 0.5f), 0.16f), new(255, 224, 196))
        .Fill(p => Box(p - new Vector2(0.1f, -0.34f), new Vector2(0.5f, 0.46f), 0.24f), new(255, 224, 196))
        .Fill(p => Box(Rotate(p - new Vector2(-0.44f, -0.2f), -30f), new Vector2(0.13f, 0.3f), 0.12f), new(255, 224, 196));

    public static Sprite Gear => Get("gear");

    static Painter PaintGear() => new Painter()
        .Fill(p => GearShape(p), new(190, 198, 214))
        .Fill(p => Circle(p, 0.24f), new(90, 98, 120));

    public static Sprite RetryArrow => Get("retry");

    static Painter PaintRetryArrow() => new Painter()
        .Fill(p => ArcShape(p, 0.56f, 0.16f, 40f, 330f), new Color32(255, 255, 255))
        .Fill(p => Polygon(p, RetryHead), new Color32(255, 255, 255));

    /// <summary>A white ring (the rim of notification dots).</summary>
    public static Sprite Ring => Get("ring");

    static Painter PaintRing() => new Painter()
        .Fill(p => MathF.Abs(p.Length() - 0.9f) - 0.08f, new Color32(255, 255, 255), outline: false);

    /// <summary>A play mark on a screen: what a rewarded advert gives.</summary>
    public static Sprite Play => Get("play");

    static Painter PaintPlay() => new Painter()
        .Fill(p => Box(p, new Vector2(0.86f, 0.64f), 0.2f), new(255, 255, 255))
        .Fill(p => Polygon(p, PlayMark), new(150, 92, 240), outline: false);

    /// <summary>A red and white target with a crosshair.</summary>
    public static Sprite Target => Get("target");

    static Painter PaintTarget() => new Painter()
        .Fill(p => Circle(p, 0.88f), new(238, 60, 64))
        .Fill(p => Circle(p, 0.64f), new(255, 255, 255), outline: false)
        .Fill(p => Circle(p, 0.42f), new(238, 60, 64), outline: false)
        .Fill(p => Circle(p, 0.2f), new(255, 255, 255), outline: false)
        .Fill(p => MathF.Min(Box(p, new Vector2(0.05f, 0.98f), 0.02f), Box(p, new Vector2(0.98f, 0.05f), 0.02f)), new(34, 30, 52), outline: false);

    // Every icon by name, so that they can be painted ahead of the first frame.
    static readonly (string Name, Func<Painter> Paint)[] icons =
    [
        ("coin", PaintCoin),
        ("hammer", PaintHammer),
        ("gift", PaintGift),
        ("town", PaintTown),
        ("hat", PaintHat),
        ("heart", PaintHeart),
        ("bolt", PaintBolt),
        ("star", PaintStar),
        ("hand", PaintHand),
        ("gear", PaintGear),
        ("retry", PaintRetryArrow),
        ("ring", PaintRing),
        ("play", PaintPlay),
        ("target", PaintTarget),
    ];

    /// <summary>Starts painting every icon on worker threads, so that the pixels are ready by the time the
    /// first screen needs them (the window opens meanwhile). Safe to call more than once.</summary>
    public static void Prepaint()
    {
        prepainted ??= Task.Run(PaintAll);
    }

    /// <summary>Every icon's pixels by name (any thread). One thread paints them all: that is done well before
    /// the window is open, and a pool of painters would cost a thread and a compiler arena each.</summary>
    internal static Dictionary<string, Color32[]> PaintAll() => PaintAll(Tile);

    /// <summary>Every icon painted in tiles of <paramref name="tile"/> pixels (1: every pixel on its own).</summary>
    internal static Dictionary<string, Color32[]> PaintAll(int tile)
    {
        var byName = new Dictionary<string, Color32[]>(icons.Length, StringComparer.Ordinal);
        for (int i = 0; i < icons.Length; i++) byName[icons[i].Name] = icons[i].Paint().Paint(tile);
        return byName;
    }

    static Sprite Get(string name)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        Color32[]? pixels = null;
        if (prepainted != null) prepainted.Result.TryGetValue(name, out pixels);
        if (pixels == null)
            foreach (var (n, paint) in icons)
                if (n == name) { pixels = paint().Paint(); break; }
        var tex = new Texture(Size, Size) { Name = "icon_" + name };
        pixels!.CopyTo(tex.Pixels);
        tex.Apply();
        s = new Sprite(tex, tex.Name);
        cache[name] = s;
        return s;
    }

    // ---- Distance fields (negative inside) ----

    static float Circle(Vector2 p, float r) => p.Length() - r;

    static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = -degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    // Polygon corners, made once: the shapes run for every pixel of every layer.
    static readonly Vector2[] TownRoof = [new(-0.9f, 0.12f), new(0f, 0.86f), new(0.9f, 0.12f)];
    static readonly Vector2[] BoltOutline = [new(0.2f, 0.92f), new(-0.52f, -0.08f), new(-0.02f, -0.08f), new(-0.2f, -0.92f),
        new(0.52f, 0.14f), new(0.04f, 0.14f)];
    static readonly Vector2[] RetryHead = [new(0.26f, 0.62f), new(0.86f, 0.74f), new(0.58f, 0.2f)];
    static readonly Vector2[] PlayMark = [new(-0.24f, 0.36f), new(0.42f, 0f), new(-0.24f, -0.36f)];
    static readonly Vector2[] HeartTip = [new(-0.78f, 0.12f), new(0.78f, 0.12f), new(0f, -0.84f)];
    static readonly Vector2[] StarOutline = StarCorners(0.92f, 0.42f);

    static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    static Vector2[] StarCorners(float outer, float inner)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.04f);
        }
        return v;
    }

    static float HeartShape(Vector2 p)
    {
        float left = Circle(p - new Vector2(-0.36f, 0.28f), 0.44f);
        float right = Circle(p - new Vector2(0.36f, 0.28f), 0.44f);
        float tip = Polygon(p, HeartTip);
        return MathF.Min(MathF.Min(left, right), tip);
    }

    static float GearShape(Vector2 p)
    {
        float d = Circle(p, 0.62f);
        for (int i = 0; i < 8; i++)
            d = MathF.Min(d, Box(Rotate(p, i * 45f) - new Vector2(0f, 0.7f), new Vector2(0.14f, 0.18f), 0.04f));
        return MathF.Max(d, -Circle(p, 0.3f));
    }

    static float ArcShape(Vector2 p, float radius, float halfWidth, float fromDegrees, float toDegrees)
    {
        float angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        if (angle < 0f) angle += 360f;
        float ring = MathF.Abs(p.Length() - radius) - halfWidth;
        if (angle >= fromDegrees && angle <= toDegrees) return ring;
        // Outside the arc's span: distance to the nearer end cap.
        Vector2 End(float deg) => new(MathF.Cos(deg * MathF.PI / 180f) * radius, MathF.Sin(deg * MathF.PI / 180f) * radius);
        return MathF.Min(Vector2.Distance(p, End(fromDegrees)), Vector2.Distance(p, End(toDegrees))) - halfWidth;
    }

    /// <summary>Layers of shapes painted back to front, each with an optional dark outline under it.</summary>
    sealed class Painter
    {
        readonly List<(Func<Vector2, float> Shape, Color32 Color, bool Outline)> layers = new();

        public Painter Fill(Func<Vector2, float> shape, Color32 color, bool outline = true)
        {
            layers.Add((shape, color, outline));
            return this;
        }

        /// <summary>The icon's pixels, row 0 at the bottom. Touches nothing shared, so any thread may paint.</summary>
        /// <remarks>Every shape is a distance field whose slope is at most one, so one distance taken at a tile's
        /// centre tells whether the whole tile lies clear of a layer's edge (outline included); only tiles an
        /// edge crosses are painted pixel by pixel. A tile of 1 is the plain per-pixel painting.</remarks>
        public Color32[] Paint(int tile = Tile)
        {
            if (tile < 1 || Size % tile != 0) throw new ArgumentOutOfRangeException(nameof(tile));
            var pixels = new Color32[Size * Size];
            float pixel = 2f / Size;
            // Farthest a pixel centre lies from its tile's centre, with a little room for rounding.
            float reach = (tile - 1) * 0.5f * MathF.Sqrt(2f) * pixel + 1e-4f;
            float half = 0.5f * pixel;
            int count = layers.Count;
            Span<float> known = stackalloc float[count];
            Span<float> distance = stackalloc float[count];
            for (int ty = 0; ty < Size; ty += tile)
            for (int tx = 0; tx < Size; tx += tile)
            {
                var centre = new Vector2((tx + tile * 0.5f) * pixel - 1f, (ty + tile * 0.5f) * pixel - 1f);
                bool touched = false, uniform = true;
                for (int i = 0; i < count; i++)
                {
                    float d = layers[i].Shape(centre);
                    float rim = layers[i].Outline ? Outline : 0f;
                    // Clear of the tile: no coverage anywhere in it; well inside: full coverage; else per pixel.
                    known[i] = d - reach >= rim + half ? float.PositiveInfinity
                        : d + reach <= -half ? float.NegativeInfinity : float.NaN;
                    touched |= known[i] != float.PositiveInfinity;
                    uniform &= !float.IsNaN(known[i]);
                }
                if (!touched) continue;
                if (uniform)
                {
                    // No edge crosses the tile: every pixel of it has the same colour.
                    var colour = Composite(known, pixel);
                    for (int y = ty; y < ty + tile; y++) pixels.AsSpan(y * Size + tx, tile).Fill(colour);
                    continue;
                }
                for (int y = ty; y < ty + tile; y++)
                for (int x = tx; x < tx + tile; x++)
                {
                    var p = new Vector2((x + 0.5f) * pixel - 1f, (y + 0.5f) * pixel - 1f);
                    for (int i = 0; i < count; i++) distance[i] = float.IsNaN(known[i]) ? layers[i].Shape(p) : known[i];
                    pixels[y * Size + x] = Composite(distance, pixel);
                }
            }
            return pixels;
        }

        // One pixel from each layer's distance there.
        Color32 Composite(ReadOnlySpan<float> distance, float pixel)
        {
            var c = Vector4.Zero;
            // Outlines first, all of them, so that shapes of one icon share one silhouette.
            for (int i = 0; i < layers.Count; i++)
                if (layers[i].Outline) c = Over(c, OutlineColor, Coverage(distance[i] - Outline, pixel));
            for (int i = 0; i < layers.Count; i++)
                c = Over(c, layers[i].Color, Coverage(distance[i], pixel));
            return new Color32((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f),
                (byte)MathF.Round(c.Z * 255f), (byte)MathF.Round(c.W * 255f));
        }

        static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

        // Straight-alpha "over" compositing.
        static Vector4 Over(Vector4 dst, Color32 src, float coverage)
        {
            float a = src.A / 255f * coverage;
            if (a <= 0f) return dst;
            float outA = a + dst.W * (1f - a);
            var s = new Vector3(src.R, src.G, src.B) / 255f;
            var d = new Vector3(dst.X, dst.Y, dst.Z);
            var rgb = (s * a + d * dst.W * (1f - a)) / outA;
            return new Vector4(rgb, outA);
        }
    }
}
