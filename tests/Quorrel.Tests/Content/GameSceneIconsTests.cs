using Quorrel.Content.GameScene;

namespace Quorrel.Tests.Content;

public sealed class GameSceneIconsTests
{
    [Fact]
    public void TiledPaintingMatchesPaintingEveryPixel()
    {
        var tiled = GameSceneIcons.PaintAll();
        var exact = GameSceneIcons.PaintAll(tile: 1);

        Assert.Equal(exact.Keys.Order(), tiled.Keys.Order());
        foreach (var (name, pixels) in exact)
        {
            Assert.True(pixels.AsSpan().SequenceEqual(tiled[name]), $"icon {name} differs when painted in tiles");
            // Each icon has both clear and painted pixels, so the comparison covers both kinds of tile.
            Assert.Contains(pixels, p => p.A == 0);
            Assert.Contains(pixels, p => p.A == 255);
        }
    }
}
