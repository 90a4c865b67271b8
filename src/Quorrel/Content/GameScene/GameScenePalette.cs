using Quorrel.Content.Track;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content.GameScene;

/// <summary>The per-level palette of the game scene: soft two-tone stripe textures, one per level in
/// turn, laid over the floor materials of every ground look, and the flat floor of the green look.</summary>
/// <remarks>The textures are near white so that each ground look keeps its own colour and only its
/// tint and stripes change from level to level. Built once per process; the materials are shared.</remarks>
public static class GameScenePalette
{
    /// <summary>Rows of the stripe textures; with repeat on, a band spans a few metres of floor.</summary>
    const int Height = 256;
    const int Bands = 48;

    // Tint of the light and the dark stripe of each texture, in level order.
    static readonly (Color32 Light, Color32 Dark)[] tints =
    [
        (new(255, 255, 255), new(232, 240, 226)),
        (new(255, 248, 232), new(238, 226, 204)),
        (new(240, 252, 255), new(214, 232, 240)),
        (new(255, 244, 246), new(240, 220, 226)),
        (new(246, 255, 238), new(220, 238, 206)),
        (new(255, 252, 226), new(240, 232, 190)),
        (new(248, 244, 255), new(226, 220, 242)),
        (new(236, 255, 248), new(206, 238, 226)),
        (new(255, 240, 228), new(238, 214, 196)),
        (new(244, 248, 255), new(220, 226, 246)),
    ];

    static Texture[]? textures;
    static Material? green;

    /// <summary>The palette textures, one per level in turn (more than 8).</summary>
    public static Texture[] Textures => textures ??= BuildTextures();

    /// <summary>The materials whose main texture follows the level: the floors of the three ground looks.</summary>
    public static Material[] Materials() =>
    [
        TrackContent.FloorMaterial("Ground"),
        TrackContent.FloorMaterial("GroundDesert"),
        TrackContent.FloorMaterial("GroundSnow"),
    ];

    /// <summary>The plain green floor of the green debug look.</summary>
    public static Material Green => green ??= new Material("FloorGreen", Color.FromBytes(96, 214, 104));

    static Texture[] BuildTextures()
    {
        var all = new Texture[tints.Length];
        for (int i = 0; i < tints.Length; i++)
        {
            var (light, dark) = tints[i];
            var tex = new Texture(2, Height) { Name = "palette_" + i, Repeat = true };
            for (int y = 0; y < Height; y++)
            {
                bool band = y * Bands / Height % 2 == 0;
                var c = band ? light : dark;
                tex.SetPixel(0, y, c);
                tex.SetPixel(1, y, c);
            }
            tex.Apply();
            all[i] = tex;
        }
        return all;
    }
}
